using System.Collections;
using CityCab.Engine.Rendering;
using CityCab.Engine.Web;
using CityCab.Game.FrontEnd;
using CityCab.Platform.Links;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Services;

public sealed partial class GoogleMobileAdsDemoScript
{
#pragma warning disable IDE1006 // named as the game describes them
    private string applink = "";

    /// <summary>The promoted app's store page, from the marketing document's second field.</summary>
    public string applinkURL { get; private set; } = "";

    /// <summary>The promoted app's poster, once downloaded.</summary>
    public Texture2D? marketingTexture { get; private set; }

    /// <summary>The promoted app's name, from the marketing document's third field.</summary>
    public string marketingAppName { get; private set; } = "";

    private string base_urlget = "";

    private string MainString = "";
    private string[] splitedString = [];
    private string texturelinkURL = "";
#pragma warning restore IDE1006

    private static readonly char[] _blanks = [' ', '\t', '\r', '\n'];

    private string _moreGames = "";

    /// <summary>Takes the three links from the settings (none set: all empty).</summary>
    private void ReadLinkSettings()
    {
        StoreLinks links = Host.GetService<StoreLinks>() ?? new StoreLinks();
        applink = links.applink ?? "";
        _moreGames = links.moreGames ?? "";
        base_urlget = links.marketingDocument ?? "";
    }

    /// <summary>Opens this app's store page. With no page set it only logs so.</summary>
    public void RateUs() => OpenLink(applink, "this app's store page");

    /// <summary>Opens the maker's page of games. With no page set it only logs so.</summary>
    public void MoreGames() => OpenLink(_moreGames, "the page of more games");

    /// <summary>
    /// Opens <paramref name="link"/> with the platform's link opener: http and https only, never
    /// through a shell. An empty link, or a host without the opener, is logged and opens nothing.
    /// </summary>
    public void OpenLink(string? link, string what)
    {
        if (string.IsNullOrEmpty(link))
        {
            Log.LogInformation("No link is set for {What}; nothing opens", what);
            return;
        }
        if (Host.GetService<LinkOpener>() is not { } opener)
        {
            Log.LogWarning("No link opener in this run; {What} is not opened", what);
            return;
        }
        opener.Open(link);
    }

    /// <summary>
    /// Fetches the marketing document (image link, store link, app name, comma-separated) and,
    /// with all three fields, the poster. Started by name on this object, so it outlives the menu.
    /// With no document address set nothing is requested. The request is bounded by the fetcher's
    /// timeouts and size caps, so a slow or huge document never holds a frame.
    /// </summary>
#pragma warning disable IDE1006 // named as the game describes it
    public IEnumerator getAllData()
#pragma warning restore IDE1006
    {
        if (string.IsNullOrEmpty(base_urlget))
        {
            Log.LogInformation("No marketing document is set; nothing is fetched");
            yield break;
        }
        HttpTextRequest request = HttpFetcher.For(Host).GetText(this, base_urlget);
        yield return request;
        try
        {
            if (request.isNetworkError || request.isHttpError)
            {
                Log.LogDebug("Error : {Error}", request.error);
                Log.LogDebug("Not Connected");
                yield break;
            }
            MainString = request.text;
        }
        finally
        {
            request.Dispose();
        }
        if (TakeMarketingFields(MainString))
        {
            StartCoroutine(getTexture());
        }
    }

    /// <summary>
    /// Reads the document's fields in order into the poster link, the store link and the name, each
    /// without the blanks around it; later fields are ignored. True when all three were there.
    /// </summary>
    internal bool TakeMarketingFields(string document)
    {
        if (string.IsNullOrEmpty(document))
        {
            return false;
        }
        splitedString = document.Split(',');
        texturelinkURL = splitedString[0].Trim(_blanks);
        if (splitedString.Length < 2)
        {
            return false;
        }
        applinkURL = splitedString[1].Trim(_blanks);
        if (splitedString.Length < 3)
        {
            return false;
        }
        marketingAppName = splitedString[2].Trim(_blanks);
        return true;
    }

    /// <summary>Fetches the poster and, while the menu is up and the promoted app is another, opens the poster panel.</summary>
#pragma warning disable IDE1006 // named as the game describes it
    public IEnumerator getTexture()
#pragma warning restore IDE1006
    {
        HttpImageRequest request = HttpFetcher.For(Host).GetTexture(this, texturelinkURL);
        yield return request;
        try
        {
            if (string.IsNullOrEmpty(request.error) && request.texture is { } picture)
            {
                marketingTexture = picture;
                if (Splash.instance is { } menu && !string.Equals(applink, applinkURL, StringComparison.Ordinal))
                {
                    menu.ShowMarketingPoster(picture);
                }
            }
            else
            {
                Log.LogWarning("error:{Error}", request.error);
            }
        }
        finally
        {
            request.Dispose();
        }
    }
}
