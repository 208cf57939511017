using System.Net;
using System.Net.Sockets;
using System.Text;
using CityCab.Platform.AnalyticsService.Otlp;

namespace CityCab.Platform.Tests.Support;

/// <summary>
/// An OTLP/HTTP receiver on 127.0.0.1 written on raw sockets, so that it can do what a failing
/// collector does: answer 503, or read the whole request and then drop the connection without a
/// word, or cut its answer's body short (HttpListener always sends a whole answer). Each request's decoded export is handed to
/// <see cref="answer"/>, which says what to do with it. Keep-alive is honoured.
/// </summary>
internal sealed class FlakyReceiver : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public FlakyReceiver(Func<ExportLogsServiceRequest, Answer> answer)
    {
        this.answer = answer;
        _listener.Start();
        url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _loop = Task.Run(AcceptAsync);
    }

    public enum Answer
    {
        Ok,
        Unavailable,
        Drop,
        /// <summary>200 with a body that promises 1000 bytes, then the connection drops after 10.</summary>
        OkCutShort,
    }

    public string url { get; }

    private Func<ExportLogsServiceRequest, Answer> answer { get; }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(socket));
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        using (socket)
        await using (var stream = new NetworkStream(socket, ownsSocket: false))
        {
            try
            {
                while (await ReadRequestAsync(stream) is { } body)
                {
                    Answer what = answer(ExportLogsServiceRequest.Parser.ParseFrom(body));
                    if (what == Answer.OkCutShort)
                    {
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/x-protobuf\r\nContent-Length: 1000\r\n\r\n0123456789"));
                        socket.LingerState = new LingerOption(true, 0);
                        return;
                    }
                    if (what == Answer.Drop)
                    {
                        // A reset, not a polite close: the client learns nothing about its batch.
                        socket.LingerState = new LingerOption(true, 0);
                        return;
                    }
                    string status = what == Answer.Ok ? "200 OK" : "503 Service Unavailable";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: 0\r\n\r\n"));
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The client went away.
            }
        }
    }

    /// <summary>The body of the next request on the connection, or null when the client closed it.</summary>
    private static async Task<byte[]?> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>(512);
        var one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one) == 0)
            {
                return null;
            }
            head.Add(one[0]);
        }
        int length = 0;
        foreach (string line in Encoding.ASCII.GetString([.. head]).Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                length = int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        var body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return body;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Dispose();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}
