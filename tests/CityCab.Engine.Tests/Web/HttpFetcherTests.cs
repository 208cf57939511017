/*
 * Runs the HTTP fetcher against a loopback server and checks how text and image requests finish,
 * fail, get cancelled and are released. A transfer runs off the main thread, but its result is
 * published to the request while the host steps, so most tests map a route, start a request and
 * step frames until it is done. Failures come back as flags, a status and an error text on the
 * request, not as exceptions. Ending the owner's scene, releasing the request or disposing the
 * host each stops a request early, with its own error text.
 */
using System.Diagnostics;
using CityCab.Engine.Web;
using CityCab.Testing;

namespace CityCab.Engine.Tests.Web;

public sealed class HttpFetcherTests
{
    /// <summary>
    /// Covers the whole path of a successful request: transfer, hand-over at a frame, the waiting
    /// coroutine, and release.
    /// </summary>
    [Fact]
    public void A_yielded_text_request_resumes_its_sequence_once_done_on_the_main_thread()
    {
        using var f = new FetchFixture();
        f.server.MapText("/doc", "héllo, world");
        HttpTextRequest request = f.fetcher.GetText(f.owner, f.server.Url("/doc"));
        f.owner.StartCoroutine(f.owner.Await(request));

        // The transfer ends on a worker, but the request only turns done at a frame's start.
        var clock = Stopwatch.StartNew();
        // Waits for the transfer without stepping the host. No frame runs here, so the request
        // must still look unfinished even though its data has arrived.
        while (!request.transfer!.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
        }
        Assert.False(request.isDone);
        Assert.Equal("", request.text);

        f.StepUntilDone(request);
        // Gives the coroutine frames in which to resume, since the request may turn done in the
        // last frame stepped.
        f.host.StepFrames(2);
        Assert.True(f.owner.sawDone);
        Assert.False(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("héllo, world", request.text);
        Assert.Equal(0, f.fetcher.pendingCount);

        request.Dispose();
        Assert.True(request.isReleased);
        // The text is no longer readable once the request is released.
        Assert.Throws<ObjectDisposedException>(() => request.text);
    }

    /// <summary>
    /// Each value selects a server route or an address below; the test's data rows hold the flags,
    /// status and error text it must lead to.
    /// </summary>
    public enum Failure
    {
        NotFound,
        ServerError,
        Slow,
        OverCapDeclared,
        OverCapChunked,
        RedirectToRemoteHttp,
        RedirectLoop,
        NobodyListening,
        Empty,
        NotAnAddress,
        RemoteHttp,
        FileScheme,
    }

    /// <summary>
    /// The two flags exclude each other. An HTTP error means the server answered with a failing
    /// status; a network error covers the rest, and may still carry a status, as when a 200 answer
    /// is too large or a 302 leads somewhere forbidden. Status 0 means no answer was received.
    /// </summary>
    [Theory]
    [InlineData(Failure.NotFound, false, true, 404, "HTTP 404")]
    [InlineData(Failure.ServerError, false, true, 500, "HTTP 500")]
    [InlineData(Failure.Slow, true, false, 0, "timed out")]
    [InlineData(Failure.OverCapDeclared, true, false, 200, "larger than its cap of 1000 bytes")]
    [InlineData(Failure.OverCapChunked, true, false, 200, "larger than its cap of 1000 bytes")]
    [InlineData(Failure.RedirectToRemoteHttp, true, false, 302, "http is allowed only to this machine")]
    [InlineData(Failure.RedirectLoop, true, false, 302, "redirected more than 3 times")]
    [InlineData(Failure.NobodyListening, true, false, 0, "cannot reach")]
    [InlineData(Failure.Empty, true, false, 0, "empty")]
    [InlineData(Failure.NotAnAddress, true, false, 0, "not an absolute address")]
    [InlineData(Failure.RemoteHttp, true, false, 0, "needs https")]
    [InlineData(Failure.FileScheme, true, false, 0, "scheme 'file' is not allowed")]
    public void Failures_set_the_flags_and_the_error_text(Failure failure, bool network, bool http, int status, string errorPart)
    {
        // Only the slow server needs a short timeout; on a loaded machine a refused connection can
        // take longer than that to be reported.
        double timeout = failure == Failure.Slow ? 0.4 : 10;
        using var f = new FetchFixture(new HttpFetcherSettings { requestTimeoutSeconds = timeout, maxTextBytes = 1000, maxRedirects = 3 });
        string url = f.server.Url("/x");
        switch (failure)
        {
            // Nothing is mapped at this path, and the server's reply to that is the 404 the row
            // expects.
            case Failure.NotFound:
                break;
            case Failure.ServerError:
                f.server.MapStatus("/x", 500);
                break;
            case Failure.Slow:
                f.server.Map("/x", async c =>
                {
                    // Far longer than the 0.4 second timeout; the token ends the wait early when
                    // the server stops.
                    await Task.Delay(TimeSpan.FromSeconds(5), f.server.stopping);
                    c.Response.StatusCode = 200;
                });
                break;
            case Failure.OverCapDeclared:
                f.server.MapText("/x", new string('a', 5000));
                break;
            case Failure.OverCapChunked:
                f.server.Map("/x", async c =>
                {
                    // A chunked answer states no length up front, so the cap can only be noticed
                    // while reading: the third write of 500 bytes brings the total to 1500, over
                    // 1000.
                    c.Response.SendChunked = true;
                    for (int i = 0; i < 10; i++)
                    {
                        await c.Response.OutputStream.WriteAsync(new byte[500]);
                        await c.Response.OutputStream.FlushAsync();
                    }
                });
                break;
            case Failure.RedirectToRemoteHttp:
                f.server.MapRedirect("/x", "http://example.com/poster.png");
                break;
            case Failure.RedirectLoop:
                // The path redirects to itself, so only the redirect limit can end the request.
                f.server.MapRedirect("/x", "/x");
                break;
            case Failure.NobodyListening:
                // Uses a free port with no server started on it, so the connection is refused.
                url = $"http://127.0.0.1:{LoopbackServer.FreePort()}/x";
                break;
            case Failure.Empty:
                url = "";
                break;
            case Failure.NotAnAddress:
                url = "poster.png";
                break;
            case Failure.RemoteHttp:
                url = "http://example.com/poster.png";
                break;
            case Failure.FileScheme:
                url = "file:///etc/passwd";
                break;
        }

        HttpTextRequest request = f.fetcher.GetText(f.owner, url);
        f.StepUntilDone(request);

        Assert.Equal(network, request.isNetworkError);
        Assert.Equal(http, request.isHttpError);
        Assert.Equal(status, request.responseCode);
        Assert.Contains(errorPart, request.error);
        // A failed request gives an empty text, never null or part of a body, even when some bytes
        // had been received before the cap was hit.
        Assert.Equal("", request.text);
        if (failure == Failure.RedirectToRemoteHttp)
        {
            // The first hop is fetched once; the forbidden target is refused by the address rule,
            // without a retry.
            Assert.Equal(1, f.server.CountOf("/x"));
        }
        if (failure == Failure.RedirectLoop)
        {
            // One original request plus the three redirects allowed makes four.
            Assert.Equal(4, f.server.CountOf("/x"));
        }
    }

    [Fact]
    public void Redirects_within_the_rules_are_followed_and_a_query_stays_out_of_the_log()
    {
        using var f = new FetchFixture();
        // The first target is relative and the second absolute, so both forms have to be resolved
        // against the current address.
        f.server.MapRedirect("/a?token=secret", "/b", 301);
        f.server.MapRedirect("/b", f.server.Url("/c"), 307);
        f.server.MapText("/c", "arrived");
        HttpTextRequest request = f.fetcher.GetText(f.owner, f.server.Url("/a?token=secret"));
        f.StepUntilDone(request);
        Assert.Null(request.error);
        Assert.Equal("arrived", request.text);
        // The query must reach the server unchanged although it is kept out of the log.
        Assert.Equal(["/a?token=secret", "/b", "/c"], f.server.requests);
        Assert.DoesNotContain(f.log.lines, l => l.message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_ends_with_its_components_scene()
    {
        using var f = new FetchFixture();
        // Holds the server's answer back until the end of the test, so the request cannot finish
        // by itself before the scene changes.
        using var release = new ManualResetEventSlim();
        f.server.Map("/slow", async c =>
        {
            await Task.Run(() => release.Wait(TimeSpan.FromSeconds(20)));
            await c.Response.OutputStream.WriteAsync("late"u8.ToArray());
        });
        f.host.sceneManager.Register("Next", _ => { });
        HttpTextRequest request = f.fetcher.GetText(f.owner, f.server.Url("/slow"));
        f.owner.StartCoroutine(f.owner.Await(request));
        f.host.StepFrames(3);
        Assert.False(request.isDone);

        // The owner belongs to the scene being replaced; its destruction is what ends the request.
        f.host.sceneManager.LoadScene("Next");
        f.host.StepFrames(2);

        Assert.True(request.isDone);
        Assert.True(request.isNetworkError);
        Assert.Contains("destroyed", request.error);
        Assert.Equal(0, f.fetcher.pendingCount);
        // The field keeps its initial -1 because the coroutine went with its component and never
        // resumed, though the request did turn done.
        Assert.Equal(-1, f.owner.resumedFrame);
        // Lets the server's handler go on, instead of leaving it to wait out its 20 seconds.
        release.Set();
    }

    [Fact]
    public void Releasing_an_unfinished_request_cancels_it()
    {
        using var f = new FetchFixture();
        f.server.Map("/slow", async c => await Task.Delay(TimeSpan.FromSeconds(20), f.server.stopping));
        HttpTextRequest request = f.fetcher.GetText(f.owner, f.server.Url("/slow"));
        f.host.StepFrames(2);
        request.Dispose();
        // Done at once, with no frame stepped; the fetcher drops the request from its pending
        // count on the next frame. Flags and error stay readable after release.
        Assert.True(request.isDone);
        Assert.True(request.isNetworkError);
        Assert.Contains("released", request.error);
        f.host.StepFrames(1);
        Assert.Equal(0, f.fetcher.pendingCount);
        // The server would hold the answer for 20 seconds, so finishing within 5 shows that the
        // transfer itself was cancelled.
        Assert.True(SpinWait.SpinUntil(() => request.transfer!.IsCompleted, TimeSpan.FromSeconds(5)), "the transfer did not stop");
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpeg")]
    public void PNG_and_JPEG_posters_decode_into_a_texture(string kind)
    {
        using var f = new FetchFixture();
        byte[] file = kind == "png" ? TestImages.Png(64, 32) : TestImages.Jpeg(64, 32);
        f.server.MapBytes("/poster", file, "image/" + kind);
        HttpImageRequest request = f.fetcher.GetTexture(f.owner, f.server.Url("/poster"));
        f.StepUntilDone(request);

        Assert.Null(request.error);
        Rendering.Texture2D texture = request.texture!;
        Assert.Equal((64, 32), (texture.width, texture.height));
        // Top-left is dark red-green, bottom-right full red and green; JPEG is lossy, so a tolerance.
        Rendering.Color topLeft = texture.GetPixel(0, 0);
        Rendering.Color bottomRight = texture.GetPixel(63, 31);
        Assert.InRange(topLeft.r, 0f, 0.1f);
        Assert.InRange(bottomRight.r, 0.9f, 1f);
        Assert.InRange(bottomRight.g, 0.9f, 1f);
        Assert.InRange(bottomRight.b, 0.15f, 0.35f);

        request.Dispose();
        // The texture keeps its size after the request that produced it is released.
        Assert.Equal(64, texture.width);
    }

    /// <summary>
    /// Each row has a name, the bytes to serve and a part of the expected error. The size claims
    /// hit different limits: 5000 x 1 is only 5000 pixels, so its side length must be refused,
    /// while 3000 x 3000 is 9,000,000 pixels, over the 4,000,000 set in the test.
    /// </summary>
    public static TheoryData<string, byte[], string> BadImages => new()
    {
        { "truncated png", TestImages.Png(64, 64)[..60], "damaged" },
        { "truncated jpeg", TestImages.Jpeg(64, 64)[..200], "damaged" },
        { "text", "<html>not found</html>"u8.ToArray(), "not a PNG or JPEG" },
        { "empty", [], "empty" },
        { "gif", "GIF89a\x01\x00\x01\x00\x00\x00\x00;"u8.ToArray(), "not a PNG or JPEG" },
        { "claims 100000 x 100000", TestImages.PngClaiming(100_000, 100_000), "over the cap" },
        { "claims 5000 x 1", TestImages.PngClaiming(5000, 1), "over the cap" },
        { "claims 3000 x 3000 (pixel count)", TestImages.PngClaiming(3000, 3000), "over the cap" },
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void Bad_images_give_an_error_and_no_texture(string what, byte[] file, string errorPart)
    {
        using var f = new FetchFixture(new HttpFetcherSettings { maxImagePixels = 4_000_000 });
        // Everything is served as image/png, even the web page and the GIF, so the format has to
        // be judged from the bytes.
        f.server.MapBytes("/poster", file, "image/png");
        HttpImageRequest request = f.fetcher.GetTexture(f.owner, f.server.Url("/poster"));
        f.StepUntilDone(request);
        Assert.True(request.error is { Length: > 0 }, what);
        Assert.Contains(errorPart, request.error);
        // The download itself succeeded, so a decoding failure must not be reported as an HTTP
        // error.
        Assert.False(request.isHttpError);
        Assert.Null(request.texture);
    }

    [Fact]
    public void An_image_over_the_byte_cap_is_not_read()
    {
        using var f = new FetchFixture(new HttpFetcherSettings { maxImageBytes = 1024 });
        f.server.MapBytes("/poster", TestImages.Png(256, 256), "image/png");
        HttpImageRequest request = f.fetcher.GetTexture(f.owner, f.server.Url("/poster"));
        f.StepUntilDone(request);
        // Going over the byte cap ends the transfer and counts as a network error, before any
        // decoding.
        Assert.True(request.isNetworkError);
        Assert.Contains("cap of 1024 bytes", request.error);
        Assert.Null(request.texture);
    }

    [Fact]
    public void The_host_has_one_fetcher_and_shutting_down_cancels_what_is_in_flight()
    {
        using var server = new LoopbackServer();
        server.Map("/slow", async c => await Task.Delay(TimeSpan.FromSeconds(20), server.stopping));
        // The host is made by hand because it must be disposed in mid-test while the server keeps
        // running.
        var host = TestHosts.Create();
        HttpFetcher fetcher = HttpFetcher.For(host);
        // Asking twice for the same host must return the same instance.
        Assert.Same(fetcher, HttpFetcher.For(host));
        var owner = host.CreateGameObject("o").AddComponent<FetchFixture.Waiter>();
        HttpTextRequest request = fetcher.GetText(owner, server.Url("/slow"));
        host.StepFrames(1);
        host.Dispose();
        Assert.True(request.isDone);
        // Disposing the host finishes open requests at once, as no later frame could do it.
        Assert.Contains("shutting down", request.error);
        Assert.True(SpinWait.SpinUntil(() => request.transfer!.IsCompleted, TimeSpan.FromSeconds(5)));
        // After shutdown a new request throws, unlike a bad address, which is reported on the
        // request.
        Assert.Throws<ObjectDisposedException>(() => fetcher.GetText(owner, server.Url("/slow")));
    }

    [Theory]
    [InlineData("https://example.com/a.png", true)]
    [InlineData("http://127.0.0.1:8080/a", true)]
    [InlineData("http://localhost/a", true)]
    [InlineData("http://[::1]:99/a", true)]
    [InlineData("http://127.0.0.1.example.com/a", false)]
    [InlineData("http://10.0.0.1/a", false)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("ftp://example.com/a", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("   ", false)]
    public void The_address_rule(string text, bool allowed)
    {
        Assert.Equal(allowed, WebAddress.TryParse(text, out Uri? address, out string error));
        // The three results always agree: an allowed address is non-null with an empty error, a
        // refused one is null with a reason.
        Assert.Equal(allowed, address is not null);
        Assert.Equal(allowed, error.Length == 0);
    }
}
