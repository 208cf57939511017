using CityCab.Engine.Rendering;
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
#pragma warning restore IDE1006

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
}
