using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using CityCab.Platform.AnalyticsService.Otlp;
using CityCab.Testing;

namespace CityCab.Platform.Tests.Support;

/// <summary>
/// A real OTLP/HTTP collector on 127.0.0.1: it keeps every POST it receives, decoded with the
/// game's own generated message types, and answers with the status (and Retry-After and body)
/// the test chooses, or holds the answer until the test lets it go.
/// </summary>
internal sealed class LoopbackCollector : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;
    private readonly ConcurrentQueue<Received> _received = new();
    private readonly SemaphoreSlim _arrived = new(0);

    public LoopbackCollector()
    {
        port = LoopbackServer.Listen(_listener);
        url = $"http://127.0.0.1:{port}/collect?token=in-the-path";
        _loop = Task.Run(ServeAsync);
    }

    public int port { get; }

    /// <summary>The address to put in the settings (its query stands for a token that must not be logged); batches arrive at /collect/v1/logs.</summary>
    public string url { get; }

    /// <summary>Chooses the status of each answer by the request's number (1 for the first).</summary>
    public Func<int, int> status { get; set; } = _ => 200;

    /// <summary>The Retry-After of each answer by the request's number; null for none.</summary>
    public Func<int, string?> retryAfter { get; set; } = _ => null;

    /// <summary>The body of each answer by the request's number; null for none.</summary>
    public Func<int, byte[]?> answerBody { get; set; } = _ => null;

    /// <summary>When set, answers wait until it is set.</summary>
    public ManualResetEventSlim? hold { get; set; }

    public IReadOnlyList<Received> received => [.. _received];

    /// <summary>Waits until at least <paramref name="count"/> requests have arrived.</summary>
    public bool WaitFor(int count, TimeSpan timeout)
    {
        DateTime until = DateTime.UtcNow + timeout;
        while (_received.Count < count)
        {
            TimeSpan left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_arrived.Wait(left))
            {
                return _received.Count >= count;
            }
        }
        return true;
    }

    private async Task ServeAsync()
    {
        int number = 0;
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
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            _received.Enqueue(new Received(
                context.Request.HttpMethod,
                context.Request.Url!.PathAndQuery,
                context.Request.ContentType,
                context.Request.Headers["Authorization"],
                context.Request.Headers["Content-Encoding"],
                context.Request.Headers["x-api-key"],
                body.ToArray()));
            _arrived.Release();
            int answer = status(++number);
            string? after = retryAfter(number);
            byte[]? reply = answerBody(number);
            _ = Task.Run(() =>
            {
                hold?.Wait(TimeSpan.FromSeconds(30));
                try
                {
                    context.Response.StatusCode = answer;
                    if (after is not null)
                    {
                        context.Response.Headers["Retry-After"] = after;
                    }
                    if (reply is not null)
                    {
                        context.Response.ContentType = "application/x-protobuf";
                        context.Response.OutputStream.Write(reply);
                    }
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    // The client gave up first.
                }
            });
        }
    }

    public void Dispose()
    {
        hold?.Set();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _arrived.Dispose();
    }

    public sealed record Received(string method, string pathAndQuery, string? contentType, string? authorization, string? contentEncoding, string? apiKey, byte[] body)
    {
        /// <summary>The export request, unpacked when it came gzipped.</summary>
        public ExportLogsServiceRequest Request()
        {
            if (contentEncoding != "gzip")
            {
                return ExportLogsServiceRequest.Parser.ParseFrom(body);
            }
            using var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
            return ExportLogsServiceRequest.Parser.ParseFrom(gzip);
        }

        /// <summary>The request's log records, in order.</summary>
        public LogRecord[] Records() => [.. Request().ResourceLogs.SelectMany(r => r.ScopeLogs).SelectMany(s => s.LogRecords)];

        /// <summary>The record ids (log.record.uid) of the request, in order.</summary>
        public string[] Ids() => [.. Records().Select(Id)];

        public static string Id(LogRecord record) => record.Attributes.Single(a => a.Key == "log.record.uid").Value.StringValue;
    }
}
