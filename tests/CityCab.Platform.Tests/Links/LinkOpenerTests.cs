using System.Diagnostics;
using CityCab.Platform.Links;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.Tests.Links;

public sealed class LinkOpenerTests
{
    [Theory]
    [InlineData("https://store.example/app?id=city.cab", true)]
    [InlineData("http://example.org/games", true)]
    [InlineData("HTTPS://STORE.EXAMPLE/App", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=city.cab", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/a\n--new-window", false)]
    [InlineData("https://user:secret@example.org/", false)]
    [InlineData("https://example.org/$(reboot);`id`", true)] // harmless: it reaches the opener as one argument, never a shell
    public void Only_http_and_https_links_are_opened_each_as_the_single_argument_of_the_opener(string? link, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        using var log = new CapturingLoggerProvider();
        using var factory = LoggerFactory.Create(b => b.AddProvider(log).SetMinimumLevel(LogLevel.Debug));
        var opener = new LinkOpener(factory.CreateLogger("links"), info =>
        {
            started.Add(info);
            return true;
        });

        Assert.Equal(opened, opener.Open(link));

        if (opened)
        {
            ProcessStartInfo info = Assert.Single(started);
            Assert.False(info.UseShellExecute);
            Assert.Equal(new Uri(link!).AbsoluteUri, info.ArgumentList[^1]);
            Assert.True(info.FileName is "xdg-open" or "open" or "rundll32");
            Assert.Empty(info.Arguments);
            Assert.True(log.Has(LogLevel.Information, "Opened link"));
        }
        else
        {
            Assert.Empty(started);
            Assert.True(log.Has(LogLevel.Warning, "Link not opened"));
        }
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_and_reported_as_not_opened()
    {
        using var log = new CapturingLoggerProvider();
        using var factory = LoggerFactory.Create(b => b.AddProvider(log));
        var opener = new LinkOpener(factory.CreateLogger("links"), _ => throw new System.ComponentModel.Win32Exception(2, "No such file"));

        Assert.False(opener.Open("https://example.org/"));
        Assert.True(log.Has(LogLevel.Warning, "cannot be started"));
    }
}
