using System.Text.Json;
using CityCab.Engine.Web;
using Microsoft.Extensions.Logging;

namespace CityCab.Hosting;

/// <summary>
/// The settings file's "web" section: the limits of the game's web requests (the marketing
/// document and the posters), every entry optional. The defaults, as a file:
/// <code>
/// "web": {
///   "connectTimeoutSeconds": 10,    // opening the connection, 0.05 to 300
///   "requestTimeoutSeconds": 30,    // the whole request, redirects and body, 0.05 to 3600
///   "maxTextBytes": 1048576,        // a text document's body, 1 to 64 MiB
///   "maxImageBytes": 8388608,       // an image's body, 1 to 256 MiB
///   "maxRedirects": 5,              // 0 to 20
///   "maxImageWidth": 4096,          // pixels, 1 to 16384
///   "maxImageHeight": 4096,         // pixels, 1 to 16384
///   "maxImagePixels": 16777216      // width times height, 1 to 268435456
/// }
/// </code>
/// A value of the wrong type or out of its range keeps its default, with one warning.
/// </summary>
internal static class WebSettingsReader
{
    public static HttpFetcherSettings Read(JsonElement section, HttpFetcherSettings s, string path, ILogger logger)
    {
        var d = new HttpFetcherSettings();
        var r = new SettingsSection(path, "web", logger);
        foreach (JsonProperty entry in section.EnumerateObject())
        {
            s = entry.Name switch
            {
                "connectTimeoutSeconds" => s with { connectTimeoutSeconds = r.Seconds(entry, 0.05, 300, d.connectTimeoutSeconds) },
                "requestTimeoutSeconds" => s with { requestTimeoutSeconds = r.Seconds(entry, 0.05, 3600, d.requestTimeoutSeconds) },
                "maxTextBytes" => s with { maxTextBytes = r.Whole(entry, 1, 64 << 20, (int)d.maxTextBytes) },
                "maxImageBytes" => s with { maxImageBytes = r.Whole(entry, 1, 256 << 20, (int)d.maxImageBytes) },
                "maxRedirects" => s with { maxRedirects = r.Whole(entry, 0, 20, d.maxRedirects) },
                "maxImageWidth" => s with { maxImageWidth = r.Whole(entry, 1, 16384, d.maxImageWidth) },
                "maxImageHeight" => s with { maxImageHeight = r.Whole(entry, 1, 16384, d.maxImageHeight) },
                "maxImagePixels" => s with { maxImagePixels = r.Whole(entry, 1, 16384 * 16384, (int)d.maxImagePixels) },
                _ => s,
            };
        }
        return s;
    }
}
