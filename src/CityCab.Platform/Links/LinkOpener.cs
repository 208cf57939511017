using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.Links;

/// <summary>
/// Opens web links (store pages, posters) in the system's browser: only absolute http and https
/// addresses, handed to the platform's opener (xdg-open on Linux and the BSDs, open on macOS,
/// the shell's URL handler on Windows) as a single argument of an argument list, never through
/// a shell line. Every opening, and every refusal, is logged. Main thread; starting the opener
/// costs a process start and does not wait for it.
/// </summary>
public sealed class LinkOpener
{
    /// <summary>Links longer than this are refused.</summary>
    public const int MaxLinkLength = 2048;

    private readonly ILogger _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="logger">Where openings and refusals are written.</param>
    /// <param name="start">Starts the opener; true when it started. The default starts the process and lets it run.</param>
    public LinkOpener(ILogger logger, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = logger ?? throw new ArgumentNullException(nameof(logger));
        _start = start ?? StartProcess;
    }

    /// <summary>
    /// Opens <paramref name="link"/> when it is an absolute http or https address without blanks
    /// or control characters; false, with a log line, when it is refused or the opener cannot start.
    /// </summary>
    public bool Open(string? link)
    {
        if (!TryValidate(link, out Uri? uri, out string? why))
        {
            _log.LogWarning("Link not opened: {Reason} ({Link})", why, Shown(link));
            return false;
        }
        ProcessStartInfo info = OpenerFor(uri!);
        try
        {
            if (!_start(info))
            {
                _log.LogWarning("Link not opened: {Opener} did not start ({Link})", info.FileName, uri!.AbsoluteUri);
                return false;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.LogWarning("Link not opened: {Opener} cannot be started ({Reason}) ({Link})", info.FileName, e.Message, uri!.AbsoluteUri);
            return false;
        }
        _log.LogInformation("Opened link {Link} with {Opener}", uri!.AbsoluteUri, info.FileName);
        return true;
    }

    /// <summary>True when <paramref name="link"/> would be opened; <paramref name="why"/> says why not otherwise.</summary>
    public static bool TryValidate(string? link, out Uri? uri, out string? why)
    {
        uri = null;
        if (string.IsNullOrEmpty(link))
        {
            why = "no link is set";
            return false;
        }
        if (link.Length > MaxLinkLength)
        {
            why = "the link is too long";
            return false;
        }
        foreach (char c in link)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                why = "the link holds blanks or control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out Uri? parsed))
        {
            why = "the link is not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            why = "only http and https links are opened";
            return false;
        }
        if (parsed.Host.Length == 0 || !string.IsNullOrEmpty(parsed.UserInfo))
        {
            why = "the link names no plain host";
            return false;
        }
        uri = parsed;
        why = null;
        return true;
    }

    /// <summary>The opener's start: the program and the link as its one argument.</summary>
    public static ProcessStartInfo OpenerFor(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else
        {
            info = new ProcessStartInfo("xdg-open");
        }
        info.ArgumentList.Add(uri.AbsoluteUri);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        info.RedirectStandardInput = false;
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using Process? process = Process.Start(info);
        return process is not null;
    }

    /// <summary>The link as a log line may show it: cut short, control characters replaced, so it cannot forge lines.</summary>
    private static string Shown(string? link)
    {
        if (link is null)
        {
            return "(none)";
        }
        var shown = new System.Text.StringBuilder(Math.Min(link.Length, 120) + 3);
        for (int i = 0; i < link.Length && i < 120; i++)
        {
            shown.Append(char.IsControl(link[i]) ? '?' : link[i]);
        }
        return link.Length > 120 ? shown.Append("...").ToString() : shown.ToString();
    }
}
