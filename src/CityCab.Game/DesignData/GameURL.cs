using System.Collections;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Web;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.DesignData;

/// <summary>
/// The cross-promotion game list: for each of the maker's other games a name, a store link and
/// a poster address, index i of the three lists describing one game. The sync fills the lists
/// from the worksheet "PlayStore" at authoring time (<see cref="Parse(Dictionary{string, Sheet})"/>)
/// and the tool stores them as the content asset <c>Content/DesignData/GameURL.json</c>
/// (<see cref="GameURLAsset"/>). At run time the menu picks a random game
/// (<see cref="GetRandomGame"/>), runs <see cref="getTexture(Component)"/> on a scene object to
/// download its poster, and reads <see cref="randomTexture"/> and the other <c>random…</c> fields.
/// Downloaded posters stay in <see cref="gameTextures"/> for the rest of the run.
/// </summary>
/// <remarks>
/// Run time is main-thread only. The analytics facade loads the asset when it is created and
/// binds it to its host (<see cref="Bind"/>), which gives the shared random generator and the
/// default owner of poster requests. The menu's use:
/// <code>
/// GameURL list = AnalyticsManager.instance!.gameURL!;
/// list.GetRandomGame();
/// if (list.Count > 0 &amp;&amp; list.randomTexture is null)
/// {
///     // Owned by the menu, the request ends with the menu's scene.
///     StartCoroutine(list.getTexture(this));
/// }
/// // Later (the menu polls each second): show list.randomTexture once it is set, linked to list.randomGameUrl.
/// </code>
/// </remarks>
public sealed class GameURL : Worksheet
{
    /// <summary>Display name of each game.</summary>
    public List<string> gameName = [];

    /// <summary>Store link of each game.</summary>
    public List<string> gameURL = [];

    /// <summary>Poster address of each game.</summary>
    public List<string> gameImageURL = [];

    /// <summary>Run-time cache: poster address to downloaded poster. Grows by one per new poster; never emptied.</summary>
    public Dictionary<string, Texture2D> gameTextures = new(StringComparer.Ordinal);

#pragma warning disable IDE1006 // named as the game list describes it
    private int randomNumber;
#pragma warning restore IDE1006

    /// <summary>Poster of the current pick, or null while it is not at hand.</summary>
    public Texture2D? randomTexture;

    /// <summary>Store link of the current pick.</summary>
    public string randomGameUrl = "";

    /// <summary>Name of the current pick.</summary>
    public string randomGameName = "";

    /// <summary>Poster address of the current pick.</summary>
    public string randomGameImageURL = "";

#pragma warning disable IDE1006 // named as the game list describes it
    private readonly string sheetName = "PlayStore";
#pragma warning restore IDE1006

    // Which pick a finishing download belongs to: only the current pick's poster may be shown,
    // or the menu would pair one game's picture with another game's link.
    private int _pick;
    private Component? _owner;

    /// <summary>The title of the worksheet the list is read from.</summary>
    public string SheetName => sheetName;

    /// <summary>Number of games in the list.</summary>
    public int Count => gameName.Count;

    /// <summary>Binds the asset to a running game: its random generator and the component that owns poster requests by default.</summary>
    public void Bind(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _owner = owner;
    }

    /// <summary>
    /// Refills the three lists from the "PlayStore" sheet: one game per category of "Game Name"
    /// (its first row's "Game Name", "Game URL" and "Poster URL"), then removes the first game
    /// whose link is empty. Fails, with the lists left empty, when there is no such sheet.
    /// </summary>
    protected override void Parse(Dictionary<string, Sheet> sheets)
    {
        gameName.Clear();
        gameURL.Clear();
        gameImageURL.Clear();
        if (!sheets.TryGetValue(sheetName, out Sheet? sheet))
        {
            throw new KeyNotFoundException($"The spreadsheet has no worksheet titled '{sheetName}'");
        }
        foreach (Category category in sheet.GetCategories("Game Name"))
        {
            gameName.Add(category.ParseString("Game Name"));
            gameURL.Add(category.ParseString("Game URL"));
            gameImageURL.Add(category.ParseString("Poster URL"));
        }
        int missingLink = gameURL.IndexOf("");
        if (missingLink >= 0)
        {
            gameName.RemoveAt(missingLink);
            gameURL.RemoveAt(missingLink);
            gameImageURL.RemoveAt(missingLink);
        }
    }

    /// <summary>
    /// Makes a new pick: clears <see cref="randomTexture"/>; on a non-empty list picks a uniformly
    /// random game with the host's shared generator, sets the <c>random…</c> fields to it, and
    /// takes its poster from the cache when it is there. On an empty list nothing else changes.
    /// </summary>
    public void GetRandomGame()
    {
        randomTexture = null;
        _pick++;
        if (gameName.Count == 0)
        {
            return;
        }
        GameRandom random = (_owner ?? throw new InvalidOperationException("GameURL is not bound to a running game; call Bind first")).Host.random;
        randomNumber = random.Range(0, gameName.Count);
        randomGameUrl = gameURL[randomNumber];
        randomGameName = gameName[randomNumber];
        randomGameImageURL = gameImageURL[randomNumber];
        if (gameTextures.TryGetValue(randomGameImageURL, out Texture2D? cached))
        {
            randomTexture = cached;
        }
    }

    /// <summary>The poster download of the current pick, owned by the component the asset is bound to.</summary>
#pragma warning disable IDE1006 // named as the game list describes it
    public IEnumerator getTexture() =>
        getTexture(_owner ?? throw new InvalidOperationException("GameURL is not bound to a running game; call Bind first"));

    /// <summary>
    /// A timed sequence for <paramref name="owner"/> to run: downloads the current pick's poster
    /// and, when it arrives, caches it under its address (a poster already cached stays) and
    /// shows it as <see cref="randomTexture"/> if it is still the current pick's poster (a newer
    /// pick of another game keeps its own, or none). A failure logs
    /// the warning "error:" with the request's error text. The request is owned by
    /// <paramref name="owner"/>, so it ends with that component's scene, and is always released.
    /// </summary>
    public IEnumerator getTexture(Component owner)
#pragma warning restore IDE1006
    {
        ArgumentNullException.ThrowIfNull(owner);
        ILogger log = owner.Host.LoggerFor(typeof(GameURL));
        if (randomNumber < 0 || randomNumber >= gameImageURL.Count)
        {
            log.LogWarning("error:{Error}", " no game is picked");
            yield break;
        }
        int pick = _pick;
        string address = gameImageURL[randomNumber];
        HttpImageRequest request = HttpFetcher.For(owner.Host).GetTexture(owner, address);
        try
        {
            yield return request;
            if (string.IsNullOrEmpty(request.error) && request.texture is { } poster)
            {
                // A second download of a poster already cached leaves the cache as it is.
                gameTextures.TryAdd(address, poster);
                // A newer pick of the same poster is served by this download too.
                if (pick == _pick || (gameName.Count > 0 && address == randomGameImageURL))
                {
                    randomTexture = poster;
                }
            }
            else
            {
                log.LogWarning("error:{Error}", request.error);
            }
        }
        finally
        {
            request.Dispose();
        }
    }
}
