using System.Diagnostics.CodeAnalysis;

namespace CityCab.Engine.Web;

/// <summary>
/// Which addresses the game may fetch from: https anywhere, and plain http only to this machine
/// (the loopback address, for tests and local tools). Every hop of a redirect is checked again.
/// Pure and thread-safe.
/// </summary>
public static class WebAddress
{
    /// <summary>
    /// Parses <paramref name="text"/> as an absolute address and checks it against the rule.
    /// On refusal <paramref name="error"/> says why, in words that can be shown or logged.
    /// </summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? address, out string error)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the address is empty";
            return false;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? parsed))
        {
            error = $"'{Shorten(text)}' is not an absolute address";
            return false;
        }
        if (!IsAllowed(parsed, out error))
        {
            return false;
        }
        address = parsed;
        return true;
    }

    /// <summary>True for an https address, or an http address whose host is a loopback address.</summary>
    public static bool IsAllowed(Uri address, out string error)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri)
        {
            error = "the address is not absolute";
            return false;
        }
        if (address.Scheme == Uri.UriSchemeHttps)
        {
            error = "";
            return true;
        }
        if (address.Scheme == Uri.UriSchemeHttp)
        {
            if (address.IsLoopback)
            {
                error = "";
                return true;
            }
            error = $"http is allowed only to this machine; {address.Host} needs https";
            return false;
        }
        error = $"the scheme '{address.Scheme}' is not allowed; only https (or http to this machine) is";
        return false;
    }

    /// <summary>An address cut to a length that fits a log line.</summary>
    internal static string Shorten(string text) => text.Length <= 200 ? text : string.Concat(text.AsSpan(0, 200), "...");
}
