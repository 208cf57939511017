using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CityCab.Testing;

/// <summary>
/// A real HTTP server on 127.0.0.1 for tests: each path answers with what the test maps to it
/// (bytes, a status, a redirect, or a handler of its own), and every request is counted.
/// Unmapped paths answer 404.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        port = Listen(_listener);
        root = $"http://127.0.0.1:{port}";
        _loop = Task.Run(ServeAsync);
    }

    public int port { get; }

    /// <summary>The server's address without a trailing slash, e.g. http://127.0.0.1:41234.</summary>
    public string root { get; }

    /// <summary>Cancelled when the server stops, so slow handlers can end.</summary>
    public CancellationToken stopping => _stopping.Token;

    /// <summary>The path (with query) of every request received, in order.</summary>
    public IReadOnlyList<string> requests => [.. _requests];

    /// <summary>The full address of <paramref name="path"/> on this server.</summary>
    public string Url(string path) => root + path;

    /// <summary>Requests received for <paramref name="path"/> (query included in the match).</summary>
    public int CountOf(string path) => _requests.Count(p => p == path);

    public void Map(string path, Func<HttpListenerContext, Task> handler) => _routes[path] = handler;

    public void MapBytes(string path, byte[] body, string contentType = "application/octet-stream", int status = 200) =>
        Map(path, async c =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = contentType;
            c.Response.ContentLength64 = body.Length;
            await c.Response.OutputStream.WriteAsync(body);
        });

    public void MapText(string path, string text, string contentType = "text/plain; charset=utf-8", int status = 200) =>
        MapBytes(path, Encoding.UTF8.GetBytes(text), contentType, status);

    public void MapStatus(string path, int status) => MapText(path, $"status {status}", status: status);

    public void MapRedirect(string path, string location, int status = 302) =>
        Map(path, c =>
        {
            c.Response.StatusCode = status;
            c.Response.RedirectLocation = location;
            return Task.CompletedTask;
        });

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        string path = context.Request.Url!.PathAndQuery;
        _requests.Enqueue(path);
        try
        {
            if (_routes.TryGetValue(path, out Func<HttpListenerContext, Task>? handler)
                || _routes.TryGetValue(context.Request.Url.AbsolutePath, out handler))
            {
                await handler(context);
            }
            else
            {
                context.Response.StatusCode = 404;
            }
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException or OperationCanceledException)
        {
            // The client gave up first, or the server is stopping.
        }
    }

    /// <summary>Starts <paramref name="listener"/> on a free port of 127.0.0.1 and returns the port.</summary>
    public static int Listen(HttpListener listener)
    {
        // A port can be taken between the probe and the listener's start; try a few.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return port;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
    }

    /// <summary>A port nobody listens on right now.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        _stopping.Cancel();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stopping.Dispose();
    }
}
