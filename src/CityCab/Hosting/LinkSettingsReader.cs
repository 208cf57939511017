using System.Text.Json;
using CityCab.Game.Services;
using Microsoft.Extensions.Logging;

namespace CityCab.Hosting;

/// <summary>
/// The settings file's "links" section, every entry optional and empty by default:
/// <code>
/// "links": {
///   "storePage": "",          // this game's store page (rate us); empty: nothing opens
///   "moreGames": "",          // the maker's page of games; empty: the button only logs
///   "marketingDocument": ""   // the marketing document's address; empty: nothing is fetched
/// }
/// </code>
/// Environment overrides: <c>CITYCAB_STORE_PAGE</c>, <c>CITYCAB_MORE_GAMES</c> and
/// <c>CITYCAB_MARKETING_DOCUMENT</c>. Whether a link may be opened or fetched is decided where
/// it is used (http and https only); here a value only has to be a text.
/// </summary>
internal static class LinkSettingsReader
{
    public const string StorePageVariable = "CITYCAB_STORE_PAGE";
    public const string MoreGamesVariable = "CITYCAB_MORE_GAMES";
    public const string MarketingVariable = "CITYCAB_MARKETING_DOCUMENT";

    public static StoreLinks Read(JsonElement section, StoreLinks links, string path, ILogger logger)
    {
        foreach (JsonProperty entry in section.EnumerateObject())
        {
            if (entry.Name is not ("storePage" or "moreGames" or "marketingDocument"))
            {
                continue;
            }
            if (entry.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
            {
                logger.LogWarning("In {Path}, links.{Entry} must be a text; it stays empty", path, entry.Name);
                continue;
            }
            string value = entry.Value.GetString() ?? "";
            links = entry.Name switch
            {
                "storePage" => links with { applink = value },
                "moreGames" => links with { moreGames = value },
                _ => links with { marketingDocument = value },
            };
        }
        return links;
    }

    public static StoreLinks ApplyEnvironment(StoreLinks links, Func<string, string?> environment)
    {
        if (environment(StorePageVariable) is { } store)
        {
            links = links with { applink = store };
        }
        if (environment(MoreGamesVariable) is { } more)
        {
            links = links with { moreGames = more };
        }
        if (environment(MarketingVariable) is { } document)
        {
            links = links with { marketingDocument = document };
        }
        return links;
    }
}
