/*
 * Tests GameURL from end to end: filling its lists from a spreadsheet feed, picking a random game,
 * and downloading and caching that game's poster. Local HTTP servers play the feed and the image
 * host, and the engine host is stepped by hand. A poster test builds a bound list with List, picks
 * with GetRandomGame, then runs getTexture as a coroutine through Download. The pick must come
 * first, because the download fetches the poster of the current pick.
 */
using System.Diagnostics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Sequences;
using CityCab.Game.DesignData;
using CityCab.Testing;
using Microsoft.Extensions.Logging;
using static CityCab.Testing.SpreadsheetFixtures;

namespace CityCab.Game.Tests.DesignData;

public sealed class GameURLTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly CapturingLoggerProvider _log;
    private readonly LoopbackServer _server = new();
    private readonly Menu _menu;

    public GameURLTests()
    {
        _host = TestHosts.Create(out _log);
        _menu = _host.CreateGameObject("menu").AddComponent<Menu>();
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the list something to bind to and the coroutines an
    /// object to run on.
    /// </summary>
    private sealed class Menu : Behaviour
    {
    }

    /// <summary>
    /// These errors are logged at warning level and known by their "error:" prefix. The query is
    /// lazy, so each use reads the log as it is then.
    /// </summary>
    private IEnumerable<string> Errors => _log.lines.Where(l => l.level == LogLevel.Warning && l.message.StartsWith("error:", StringComparison.Ordinal)).Select(l => l.message);

    /// <summary>
    /// The three lists are parallel: one index is one game, so each entry adds to all of them.
    /// </summary>
    private GameURL List(params (string name, string url, string poster)[] games)
    {
        var list = new GameURL();
        foreach ((string name, string url, string poster) in games)
        {
            list.gameName.Add(name);
            list.gameURL.Add(url);
            list.gameImageURL.Add(poster);
        }
        list.Bind(_menu);
        return list;
    }

    private void Download(GameURL list)
    {
        Coroutine co = _menu.StartCoroutine(list.getTexture(_menu));
        StepUntil(() => co.isDone);
    }

    /// <summary>
    /// Coroutines advance only when the host steps, while the HTTP traffic needs real time, hence
    /// the short sleep between steps. The limit is 15 seconds of wall clock, after which the final
    /// check fails the test.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            _host.Step(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.True(done(), "the download did not finish");
    }

    /// <summary>
    /// Needs no host steps, as TrySync returns its outcome directly; the server can therefore be
    /// disposed on return.
    /// </summary>
    private static GameURL Synced(SheetCells playStore)
    {
        using var server = new LoopbackServer();
        Serve(server, SpreadsheetId, playStore);
        var list = new GameURL();
        SyncOutcome outcome = API.TrySync(list, SyncSource.Feed(server.root, SpreadsheetId));
        Assert.True(outcome.succeeded, outcome.logLine);
        return list;
    }

    [Fact]
    public void The_first_game_without_a_link_is_dropped_and_a_later_one_stays()
    {
        // A is complete, the second row has no name, and B and C have no link. B, the first named
        // game without a link, is dropped; C stays with an empty link, and its poster keeps the
        // same index as its name.
        GameURL list = Synced(FromRows("PlayStore",
            ["Game Name", "Game URL", "Poster URL"],
            ["A", "link a", "poster a"],
            [null, "link under a", "poster under a"],
            ["B", null, "poster b"],
            ["C", null, "poster c"]));

        Assert.Equal(["A", "C"], list.gameName);
        Assert.Equal(["link a", ""], list.gameURL);
        Assert.Equal(["poster a", "poster c"], list.gameImageURL);
    }

    [Fact]
    public void Without_a_PlayStore_worksheet_the_sync_fails_and_the_lists_are_left_empty()
    {
        using var server = new LoopbackServer();
        Serve(server, SpreadsheetId, FromRows("Other", ["Game Name"], ["A"]));
        // The list starts with an entry to show that a failed sync clears old content and does not
        // keep it.
        GameURL list = List(("old", "https://old", "https://old.png"));

        SyncOutcome outcome = API.TrySync(list, SyncSource.Feed(server.root, SpreadsheetId));

        Assert.False(outcome.succeeded);
        Assert.Contains("PlayStore", outcome.logLine, StringComparison.Ordinal);
        Assert.Empty(list.gameName);
        Assert.Empty(list.gameURL);
        Assert.Empty(list.gameImageURL);
    }

    [Fact]
    public void A_pick_on_an_empty_list_clears_the_poster_and_changes_nothing_else()
    {
        GameURL list = List();
        list.randomGameName = "earlier";
        list.randomTexture = new Engine.Rendering.Texture2D(1, 1);

        list.GetRandomGame();

        Assert.Null(list.randomTexture);
        Assert.Equal("earlier", list.randomGameName);
        Assert.Equal("", list.randomGameUrl);
    }

    [Fact]
    public void A_one_game_list_downloads_its_poster_once_and_then_serves_it_from_the_cache()
    {
        // Width and height differ, so swapping them would be noticed.
        _server.MapBytes("/bus.png", TestImages.Png(4, 3), "image/png");
        GameURL list = List(("Bus Rush", "https://store.example/bus", _server.Url("/bus.png")));

        list.GetRandomGame();
        Assert.Equal(("Bus Rush", "https://store.example/bus", _server.Url("/bus.png")), (list.randomGameName, list.randomGameUrl, list.randomGameImageURL));
        // Nothing is cached yet, so the pick sets the texts at once but leaves the texture null
        // until the download ends.
        Assert.Null(list.randomTexture);
        Download(list);

        Assert.NotNull(list.randomTexture);
        Assert.Equal((4, 3), (list.randomTexture.width, list.randomTexture.height));
        Assert.Same(list.randomTexture, list.gameTextures[_server.Url("/bus.png")]);

        Engine.Rendering.Texture2D first = list.randomTexture;
        // With one game the pick can only land on the same entry, and the texture is there without
        // a host step, so it comes from the cache.
        list.GetRandomGame();
        Assert.Same(first, list.randomTexture);

        // A second download of a cached poster shows it but leaves the cache as it was.
        Download(list);
        Assert.Same(first, list.gameTextures[_server.Url("/bus.png")]);
        Assert.Single(list.gameTextures);
        // Two downloads made two requests: getTexture does not look in the cache first, only the
        // pick does.
        Assert.Equal(2, _server.CountOf("/bus.png"));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("unreachable")]
    [InlineData("/missing.png")]
    [InlineData("/not-an-image")]
    public void A_poster_that_cannot_be_had_logs_one_error_and_caches_nothing(string poster)
    {
        _server.MapText("/not-an-image", "<html>hello</html>", "image/png");
        // The four cases fail at different points: no address, a port with no listener, a path the
        // server does not map, and HTML sent as image/png, which arrives but cannot be decoded.
        string address = poster switch
        {
            "unreachable" => $"http://127.0.0.1:{LoopbackServer.FreePort()}/p.png",
            "" => "",
            _ => _server.Url(poster),
        };
        GameURL list = List(("A", "https://a", address));

        list.GetRandomGame();
        Download(list);

        Assert.Single(Errors);
        Assert.Null(list.randomTexture);
        Assert.Empty(list.gameTextures);
    }

    [Fact]
    public void A_download_that_finishes_after_a_pick_of_another_game_does_not_show_its_poster()
    {
        var release = new TaskCompletionSource();
        byte[] png = TestImages.Png(2, 2);
        _server.Map("/slow.png", async c =>
        {
            // Holds the response until the test releases it; the stopping token ends the wait if
            // the test fails earlier, so the handler is not left hanging.
            await release.Task.WaitAsync(_server.stopping);
            c.Response.ContentType = "image/png";
            await c.Response.OutputStream.WriteAsync(png);
        });
        _server.MapBytes("/fast.png", png, "image/png");
        GameURL list = List(("Slow", "https://s", _server.Url("/slow.png")), ("Fast", "https://f", _server.Url("/fast.png")));
        // The pick is random, so it is repeated until the wanted game comes up.
        do
        {
            list.GetRandomGame();
        }
        while (list.randomGameName != "Slow");
        Coroutine slow = _menu.StartCoroutine(list.getTexture(_menu));
        // The request must have reached the server before the pick changes, otherwise the
        // coroutine might not yet have been fetching the slow poster.
        StepUntil(() => _server.CountOf("/slow.png") == 1);

        do
        {
            list.GetRandomGame();
        }
        while (list.randomGameName != "Fast");
        release.SetResult();
        StepUntil(() => slow.isDone);

        // The late poster goes into the cache under its own address but is not shown, since the
        // current pick is now Fast.
        Assert.Null(list.randomTexture);
        Assert.True(list.gameTextures.ContainsKey(_server.Url("/slow.png")));
        Download(list);
        Assert.Same(list.gameTextures[_server.Url("/fast.png")], list.randomTexture);
    }

    [Fact]
    public void Asking_for_a_poster_before_any_pick_logs_an_error_and_requests_nothing()
    {
        // The list is empty and nothing was picked, so there is no address to fetch; the coroutine
        // must still finish, or StepUntil would fail.
        Download(List());
        Assert.Single(Errors);
        Assert.Empty(_server.requests);
    }
}
