/*
 * Plays the menu's offers on a headless host, with a loopback server standing in for the web and
 * the opened links collected in a list. Offers are decided when the menu starts, so a test usually
 * launches once, writes the stored keys it needs and calls Reopen, whose Splash replaces the
 * earlier one. GoogleMobileAdsDemoScript holds what the marketing document gave, and Splash shows
 * it. Downloads run in real time while the host moves only when stepped; StepUntil brings the two
 * together.
 */
using CityCab.Game.FrontEnd;
using CityCab.Game.Services;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;
using CityCab.Platform.Network;
using CityCab.Testing;

namespace CityCab.Game.Tests.FrontEnd;

/// <summary>The menu's offers played through the real menu: the rate-us schedule, the day gate, the marketing poster and free coins.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class OfferTests
{
    /// <summary>
    /// A constant because it is also used inside the InlineData rows, which accept nothing else.
    /// </summary>
    private const string StorePage = "https://store.example/citycab";

    /// <summary>
    /// Public because a public test method takes it as a parameter. None leaves the prompt open and
    /// unanswered.
    /// </summary>
    public enum Answer
    {
        None,
        Yes,
        No,
    }

    /// <summary>
    /// The first start only stores RateClick as 0. Later starts ask as long as it is 0, and only
    /// Yes moves it to 1; No and no answer both lead to the prompt coming back.
    /// </summary>
    [Theory]
    [InlineData(Answer.None, true)]
    [InlineData(Answer.Yes, false)]
    [InlineData(Answer.No, true)]
    public void The_rate_prompt_skips_the_first_start_then_asks_until_the_player_says_yes(Answer answer, bool asksAgain)
    {
        using var w = new MenuWorld(links: new StoreLinks(applink: StorePage));
        Splash menu = w.Launch();
        // Steps past the half second after which a prompt would appear, so that its absence means
        // something.
        w.host.StepSeconds(0.6f);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, w.store.GetInt(SavedState.RateClick, -1));
        Assert.False(menu.RateUsAlert!.activeSelf);

        menu = w.Reopen();
        w.host.StepSeconds(0.4f);
        Assert.False(menu.RateUsAlert!.activeSelf); // it comes half a second after the start
        w.host.StepSeconds(0.2f);
        Assert.True(menu.RateUsAlert.activeSelf);
        if (answer == Answer.Yes)
        {
            w.Press("Rate Yes", 0.1f);
            Assert.Equal([StorePage], w.opened);
            Assert.Equal(1, w.store.GetInt(SavedState.RateClick));
        }
        else if (answer == Answer.No)
        {
            w.Press("Rate No", 0.1f);
            Assert.Equal(0, w.store.GetInt(SavedState.RateClick));
            Assert.Empty(w.opened);
        }
        Assert.Equal(answer == Answer.None, menu.RateUsAlert.activeSelf);

        menu = w.Reopen();
        w.host.StepSeconds(0.6f);
        Assert.Equal(asksAgain, menu.RateUsAlert!.activeSelf);
    }

    // The reference date is 10/20/2021 02:27:17; more than four whole days later is 25 Oct 02:27:17 on.
    [Theory]
    [InlineData("2021-10-25T02:27:16", false)]
    [InlineData("2021-10-25T02:27:17", true)]
    [InlineData("2022-03-01T09:00:00", true)]
    [InlineData("2021-10-01T00:00:00", false)] // a clock set before the reference
    public void The_marketing_document_is_fetched_at_each_menu_start_only_once_the_day_gate_is_open(string now, bool fetched)
    {
        // Declared before the world and so disposed after it: the server is still up while the
        // world shuts down.
        using var server = new LoopbackServer();
        server.MapText("/doc", server.Url("/poster.png") + ",https://store.example/other,Other Game");
        server.MapBytes("/poster.png", TestImages.Png(64, 36), "image/png");
        using var w = new MenuWorld(now: DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture),
            links: new StoreLinks(applink: StorePage, marketingDocument: server.Url("/doc")));
        w.Launch();
        // Set after Launch, so it counts from Reopen on. From 20 October 02:27:17 to 25 October
        // 02:27:16 only four whole days have passed and the gate stays shut; one second later it
        // is five, more than four. Launch must fetch nothing itself, as the single request
        // expected below covers both starts.
        w.store.SetString(SavedState.DateTime, "10/20/2021 02:27:17");
        Splash menu = w.Reopen();
        // With the gate shut the condition never comes true, so the whole three seconds pass
        // before the counts are taken as final.
        StepUntil(w, () => server.CountOf("/poster.png") > 0 && menu.posterImage!.texture is not null, 3f);

        Assert.Equal(fetched ? 1 : 0, server.CountOf("/doc"));
        Assert.Equal(fetched, menu.posterImage!.texture is not null);
        // Accepts the panel either still opening or already open, since the moment at which the
        // picture arrives varies.
        Assert.Equal(fetched, menu.bg!.IsPlaying("Open") || menu.bg.transform.localScale.X > 0.9f);
        if (fetched)
        {
            w.Press("Poster Picture", 0.5f);
            Assert.Equal(["https://store.example/other"], w.opened);
            Assert.True(menu.bg.transform.localScale.X < 0.01f);
            menu = w.Reopen();
            // The document is not kept between starts: the next one asks for it again, which makes
            // two requests.
            StepUntil(w, () => server.CountOf("/doc") == 2, 3f);
            Assert.Equal(2, server.CountOf("/doc"));
        }
    }

    [Theory]
    // Blanks and a final line end around the fields are dropped.
    [InlineData(" {poster} ,\t{store}\r\n, Other Game \n", "{store}", "Other Game", true)]
    // Fields after the third are ignored.
    [InlineData("{poster},{store},Other Game,extra,more", "{store}", "Other Game", true)]
    // A store link that differs from this app's only in letter case is another app: the poster opens.
    [InlineData("{poster},HTTPS://STORE.EXAMPLE/CityCab,Other Game", "HTTPS://STORE.EXAMPLE/CityCab", "Other Game", true)]
    // This app itself: the picture is kept, the poster stays shut.
    [InlineData("{poster}," + StorePage + ",CityCab", StorePage, "CityCab", false)]
    // A short document: the fields there are taken, no picture is fetched, the name keeps its old value.
    [InlineData("{poster},{store}", "{store}", "", false)]
    [InlineData("", "", "", false)]
    public void The_marketing_document_is_read_field_by_field(string document, string store, string name, bool opens)
    {
        using var server = new LoopbackServer();
        // The server's address is known only at run time and attribute arguments must be
        // constants, so the rows carry placeholders that are filled in here.
        string Fill(string s) => s.Replace("{poster}", server.Url("/poster.png"), StringComparison.Ordinal)
            .Replace("{store}", "https://store.example/other", StringComparison.Ordinal);
        server.MapText("/doc", Fill(document));
        server.MapBytes("/poster.png", TestImages.Png(32, 18), "image/png");
        using var w = new MenuWorld(links: new StoreLinks(applink: StorePage, marketingDocument: server.Url("/doc")));
        Splash menu = w.Launch();
        var services = GoogleMobileAdsDemoScript.Instance!;

        // Starts the fetch by name and directly, so the day gate plays no part in this test.
        services.StartCoroutine(nameof(GoogleMobileAdsDemoScript.getAllData));
        StepUntil(w, () => server.CountOf("/poster.png") > 0 && services.marketingTexture is not null, 3f);
        w.host.StepSeconds(0.5f);

        Assert.Equal(Fill(store), services.applinkURL);
        Assert.Equal(name, services.marketingAppName);
        // The picture needs at least three fields. A document with only an address and a link
        // gives two, so no picture comes although its address was there.
        Assert.Equal(document.Split(',').Length >= 3, services.marketingTexture is not null);
        // Checked apart from the picture, because this app's own link keeps the picture and still
        // leaves the panel shut.
        Assert.Equal(opens, menu.bg!.transform.localScale.X > 0.9f);
    }

    /// <summary>
    /// Covers two ways to fail: a path that nothing is mapped to, and an answer labelled image/png
    /// whose seven bytes are too few to be a picture.
    /// </summary>
    [Theory]
    [InlineData("/missing", 404)]
    [InlineData("/broken.png", 200)]
    public void A_missing_or_broken_poster_never_shows(string path, int status)
    {
        using var server = new LoopbackServer();
        server.MapText("/doc", server.Url(path) + ",https://store.example/other,Other Game");
        server.MapBytes("/broken.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3], "image/png", status);
        using var w = new MenuWorld(links: new StoreLinks(applink: StorePage, marketingDocument: server.Url("/doc")));
        Splash menu = w.Launch();
        GoogleMobileAdsDemoScript.Instance!.StartCoroutine(nameof(GoogleMobileAdsDemoScript.getAllData));
        // No picture will ever come, so the wait ends on the logged warning instead.
        StepUntil(w, () => w.log.Has(Microsoft.Extensions.Logging.LogLevel.Warning, "error:"), 5f);

        Assert.Null(GoogleMobileAdsDemoScript.Instance.marketingTexture);
        Assert.Null(menu.posterImage!.texture);
        Assert.True(menu.bg!.transform.localScale.X < 0.01f);
        Assert.True(w.log.Has(Microsoft.Extensions.Logging.LogLevel.Warning, "error:"));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)] // the day gate shut: picked but never shown
    [InlineData(false, true, false)] // the download fails: nothing shows, and the menu goes on
    public void The_cross_promotion_poster_shows_a_picked_game_once_its_picture_has_come(bool served, bool gateOpen, bool shown)
    {
        using var server = new LoopbackServer();
        if (served)
        {
            server.MapBytes("/promo.png", TestImages.Png(48, 27), "image/png");
        }
        using var w = new MenuWorld(now: new DateTime(2022, 1, 10, 12, 0, 0, DateTimeKind.Local));
        w.Launch();
        // The clock stands at noon on 10 January 2022. The 2021 date lies months back and opens
        // the gate; noon on 9 January is one day back and keeps it shut.
        w.store.SetString(SavedState.DateTime, gateOpen ? "10/20/2021 02:27:17" : "01/09/2022 12:00:00");
        // The list belongs to the analytics manager and not to the menu, so a picture stored in it
        // is still there after Reopen. Name, link and picture address are added together to
        // describe one game.
        var list = Game.Analytics.AnalyticsManager.instance!.gameURL!;
        list.gameName.Add("Other Game");
        list.gameURL.Add("https://store.example/other-game");
        list.gameImageURL.Add(server.Url("/promo.png"));

        Splash menu = w.Reopen();
        Assert.False(menu.posterObj!.activeSelf); // not downloaded yet
        // Ends on either outcome, so the row whose download fails does not have to wait out the
        // limit.
        StepUntil(w, () => list.gameTextures.Count > 0 || w.log.Has(Microsoft.Extensions.Logging.LogLevel.Warning, "error:"), 5f);
        // Gives the menu time to notice the picture; in the rows where nothing may show, this is
        // the poster's chance to appear wrongly.
        w.host.StepSeconds(1.1f);

        Assert.Equal(shown, menu.posterObj.activeSelf);
        if (shown)
        {
            Assert.Same(list.randomTexture, menu.posterImg!.texture);
            w.Press("More Game Poster", 0.1f);
            Assert.Equal(["https://store.example/other-game"], w.opened);
            // Cached now: the next menu start shows it at once.
            menu = w.Reopen();
            Assert.True(menu.posterObj!.activeSelf);
        }
        // One request in each row: a shut gate does not stop the download, a failed one is not
        // tried again here, and the second start uses the stored picture.
        Assert.Equal(1, server.CountOf("/promo.png"));
    }

    [Fact]
    public void The_game_scenes_rate_prompt_opens_the_store_page_too()
    {
        using var w = new MenuWorld(withGame: true, links: new StoreLinks(applink: StorePage));
        Splash menu = w.Launch();
        menu.ModeClick(0);
        // Long enough for the loading scene to pass into the game, which this world has
        // registered.
        w.host.StepSeconds(2.4f);
        PlayArea game = PlayArea.instance!;
        // Shown by hand, so that the click has an open prompt to close.
        game.RateUsAlert!.SetActive(true);

        game.RateUsClick();

        Assert.Equal([StorePage], w.opened);
        Assert.Equal(1, w.store.GetInt(SavedState.RateClick));
        Assert.False(game.RateUsAlert.activeSelf);
    }

    /// <summary>
    /// A world built without links has none set. Each of the three paths must log that and return,
    /// without opening or requesting anything.
    /// </summary>
    [Fact]
    public void Empty_links_open_and_fetch_nothing_and_say_so()
    {
        using var w = new MenuWorld();
        w.Launch();
        w.Press("More Games", 0.1f);
        GoogleMobileAdsDemoScript.Instance!.RateUs();
        GoogleMobileAdsDemoScript.Instance.StartCoroutine(nameof(GoogleMobileAdsDemoScript.getAllData));
        w.host.StepFrames(2);

        Assert.Empty(w.opened);
        Assert.True(w.log.Has(Microsoft.Extensions.Logging.LogLevel.Information, "No link is set for the page of more games"));
        Assert.True(w.log.Has(Microsoft.Extensions.Logging.LogLevel.Information, "No link is set for this app's store page"));
        Assert.True(w.log.Has(Microsoft.Extensions.Logging.LogLevel.Information, "No marketing document is set"));
    }

    /// <summary>
    /// It takes six rewards because the offer still stands at 0: the counter runs 5, 4, 3, 2, 1, 0,
    /// -1. Each video pays 500, so the money ends at 100 + 3000 = 3100.
    /// </summary>
    [Fact]
    public void Six_rewards_on_a_new_day_take_the_allowance_to_minus_1_and_the_offer_goes_at_the_next_start()
    {
        using var w = new MenuWorld();
        w.Launch();
        // Differs from the clock's day 15, so the next start counts as a new day and fills the
        // counter to 5.
        w.store.SetInt(SavedState.CurrentDate, 1);
        Splash menu = w.Reopen();
        Assert.Equal(5, w.store.GetInt(SavedState.Counter));
        for (int i = 0; i < 6; i++)
        {
            // The settle is kept short because WatchToTheEnd needs the video still showing when it
            // begins.
            w.Press("Free Coins", 0.05f);
            w.WatchToTheEnd();
        }

        Assert.Equal(-1, w.store.GetInt(SavedState.Counter));
        Assert.Equal(100 + (6 * 500), w.store.GetInt(SavedState.TotalMoney));
        Assert.True(menu.FreeCoin!.activeSelf); // decided at the start only
        menu = w.Reopen();
        Assert.False(menu.FreeCoin!.activeSelf);
    }

    [Fact]
    public void Free_coins_offline_show_the_message_and_change_nothing()
    {
        using var w = new MenuWorld(network: ReachabilityMode.Offline);
        Splash menu = w.Launch();
        // Read before the press, so the test asks only that the counter is unchanged, whatever the
        // start left in it.
        int counter = w.store.GetInt(SavedState.Counter);

        w.Press("Free Coins", 0.1f);

        Assert.False(w.ads.clip.isShowing);
        Assert.True(menu.MessageAlert!.activeSelf);
        Assert.Equal(Splash.NoInternetMessage, menu.MsgTxt!.text);
        Assert.Equal(100, w.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(counter, w.store.GetInt(SavedState.Counter));
    }

    /// <summary>
    /// Steps the host frame by frame until the condition holds or the time is up. It does not fail
    /// on a timeout, so callers must assert the outcome themselves; some rely on this to show that
    /// nothing came.
    /// </summary>
    private static void StepUntil(MenuWorld w, Func<bool> done, float seconds)
    {
        // The limit is in real seconds, because a download takes real time however far the host's
        // own clock has been stepped.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && wall.Elapsed.TotalSeconds < seconds)
        {
            w.host.StepFrames(1);
            // Gives the server and the download time to work; without the pause many frames would
            // run before an answer could arrive.
            Thread.Sleep(5);
        }
        // Lets the menu react to what has just arrived before the caller checks it.
        w.host.StepFrames(2);
    }
}
