using System.Globalization;
using System.Net;
using System.Security.Authentication;

namespace CityCab.Engine.Web;

/// <summary>
/// Bounded HTTP GETs on one <see cref="HttpClient"/> over one shared handler: a connect timeout,
/// a whole-request timeout, a body cap, redirects followed by hand (each hop checked against
/// <see cref="WebAddress"/>, at most <see cref="HttpFetcherSettings.maxRedirects"/>), and the
/// platform's normal certificate validation. It never throws for what the network or a server
/// does: every such failure comes back as an <see cref="HttpTransferResult"/>.
/// Thread-safe: any number of GETs may run at once from any threads.
/// </summary>
public sealed class HttpTransport : IDisposable
{
    private readonly HttpClient _client;
    private readonly string _userAgent;

    /// <param name="settings">The limits; clamped into range.</param>
    /// <param name="userAgent">The User-Agent sent with every request.</param>
    public HttpTransport(HttpFetcherSettings? settings = null, string userAgent = "CityCab/1.0")
    {
        this.settings = (settings ?? new HttpFetcherSettings()).Normalized();
        _userAgent = userAgent;
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed here so that every hop is checked against the address rule.
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(this.settings.connectTimeoutSeconds),
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseCookies = false,
        };
        // The whole-request timeout is a cancellation per GET, so that it also covers the body.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public HttpFetcherSettings settings { get; }

    /// <summary>
    /// GETs <paramref name="address"/> and reads at most <paramref name="maxBytes"/> of its body.
    /// Runs on the thread pool; the returned task never faults. Cancelling
    /// <paramref name="cancel"/> ends the transfer with a network error.
    /// </summary>
    public async Task<HttpTransferResult> GetAsync(Uri address, long maxBytes, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        if (!WebAddress.IsAllowed(address, out string refused))
        {
            return HttpTransferResult.NetworkFailure($"{Describe(address)} refused: {refused}");
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeSpan.FromSeconds(settings.requestTimeoutSeconds));
        try
        {
            return await RunAsync(address, maxBytes, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return HttpTransferResult.NetworkFailure("the request was cancelled");
        }
        catch (OperationCanceledException)
        {
            return HttpTransferResult.NetworkFailure(string.Create(CultureInfo.InvariantCulture,
                $"{Describe(address)} timed out after {settings.requestTimeoutSeconds:0.##} s"));
        }
        catch (HttpRequestException e)
        {
            return HttpTransferResult.NetworkFailure($"cannot reach {Describe(address)}: {Flatten(e)}");
        }
        catch (Exception e) when (e is IOException or AuthenticationException or InvalidOperationException or InvalidDataException)
        {
            return HttpTransferResult.NetworkFailure($"the transfer from {Describe(address)} failed: {Flatten(e)}");
        }
    }

    /// <summary>The blocking form of <see cref="GetAsync"/>, for tools that run on their own thread.</summary>
    public HttpTransferResult Get(Uri address, long maxBytes, CancellationToken cancel = default) =>
        GetAsync(address, maxBytes, cancel).GetAwaiter().GetResult();

    private async Task<HttpTransferResult> RunAsync(Uri address, long maxBytes, CancellationToken cancel)
    {
        Uri current = address;
        for (int hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, current);
            request.Headers.TryAddWithoutValidation("User-Agent", _userAgent);
            using HttpResponseMessage response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is 301 or 302 or 303 or 307 or 308)
            {
                if (response.Headers.Location is not { } location)
                {
                    return HttpTransferResult.HttpFailure(status, $"{Describe(current)} answered {status} without a Location");
                }
                if (hop >= settings.maxRedirects)
                {
                    return HttpTransferResult.NetworkFailure($"{Describe(address)} redirected more than {settings.maxRedirects} times", status);
                }
                Uri next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (!WebAddress.IsAllowed(next, out string refused))
                {
                    return HttpTransferResult.NetworkFailure($"the redirect from {Describe(current)} to {Describe(next)} was refused: {refused}", status);
                }
                current = next;
                continue;
            }
            if (status >= 400)
            {
                string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
                return HttpTransferResult.HttpFailure(status, $"HTTP {status}{reason} from {Describe(current)}");
            }
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                return HttpTransferResult.NetworkFailure(TooLarge(current, maxBytes), status);
            }
            byte[]? body = await ReadCappedAsync(response.Content, maxBytes, cancel).ConfigureAwait(false);
            if (body is null)
            {
                return HttpTransferResult.NetworkFailure(TooLarge(current, maxBytes), status);
            }
            return HttpTransferResult.Success(status, body, response.Content.Headers.ContentType?.ToString());
        }
    }

    /// <summary>The body, or null as soon as it runs past the cap (the rest is not read).</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        await using Stream stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }
            if (buffer.Length + read > maxBytes)
            {
                return null;
            }
            buffer.Write(chunk, 0, read);
        }
    }

    private static string TooLarge(Uri address, long maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"the answer from {Describe(address)} is larger than its cap of {maxBytes} bytes");

    /// <summary>The address without its query and fragment, which may carry tokens.</summary>
    internal static string Describe(Uri address) =>
        address.IsAbsoluteUri ? WebAddress.Shorten(address.GetLeftPart(UriPartial.Path)) : WebAddress.Shorten(address.OriginalString);

    private static string Flatten(Exception e)
    {
        string text = e.Message;
        for (Exception? inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!text.Contains(inner.Message, StringComparison.Ordinal))
            {
                text += " (" + inner.Message + ")";
            }
        }
        return text;
    }

    public void Dispose() => _client.Dispose();
}
