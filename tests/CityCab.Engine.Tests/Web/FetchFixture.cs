using System.Collections;
using System.Diagnostics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Web;
using CityCab.Testing;

namespace CityCab.Engine.Tests.Web;

/// <summary>A headless host with a fetcher, a loopback server, and a component to own requests.</summary>
internal sealed class FetchFixture : IDisposable
{
    public FetchFixture(HttpFetcherSettings? settings = null)
    {
        host = TestHosts.Create(out CapturingLoggerProvider captured);
        log = captured;
        fetcher = host.AddSystem(new HttpFetcher(settings));
        owner = host.CreateGameObject("owner").AddComponent<Waiter>();
    }

    public HeadlessHost host { get; }
    public CapturingLoggerProvider log { get; }
    public HttpFetcher fetcher { get; }
    public Waiter owner { get; }
    public LoopbackServer server { get; } = new();

    /// <summary>Steps frames (with a little real time between them) until the request is done.</summary>
    public void StepUntilDone(HttpRequest request, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!request.isDone && clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.True(request.isDone, $"{request} did not finish within {seconds} s");
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
    }

    /// <summary>Waits on a request the way game code does: by yielding it from a timed sequence.</summary>
    public sealed class Waiter : Behaviour
    {
        public int resumedFrame = -1;
        public bool sawDone;

        public IEnumerator Await(HttpRequest request)
        {
            yield return request;
            sawDone = request.isDone;
            resumedFrame = Time.frameCount;
        }
    }
}
