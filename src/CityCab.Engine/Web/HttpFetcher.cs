using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Engine.Web;

/// <summary>
/// The engine's web requests: a GET for a text and a GET for an image, each a request object
/// that a timed sequence waits on by yielding it.
/// <code>
/// IEnumerator FetchPoster()
/// {
///     HttpImageRequest request = HttpFetcher.For(Host).GetTexture(this, address);
///     yield return request;                 // resumes on a frame after it finished
///     if (string.IsNullOrEmpty(request.error))
///     {
///         poster = request.texture;         // the texture is the caller's from here on
///     }
///     request.Dispose();                    // release it
/// }
/// </code>
/// Addresses must be https, or http to a loopback address (<see cref="WebAddress"/>); the limits
/// are <see cref="HttpFetcherSettings"/>. Every request runs on one shared <see cref="HttpClient"/>
/// and handler (<see cref="HttpTransport"/>).
/// </summary>
/// <remarks>
/// Threads: start requests and read them on the main thread only. The transfer, and an image's
/// decoding, run on the thread pool. Completion is taken in on the main thread in this system's
/// BeginFrame, first in the frame after the transfer ended: that is where a request turns done
/// and where an image's texture is made.
/// Lifetime: a request belongs to the component that started it and ends with it (so with its
/// scene): when the owner is destroyed, the transfer is cancelled and the request is done with
/// an error. Shutting the host down cancels every request.
/// Cost: a frame with requests in flight checks each one's task; a frame without any does nothing.
/// Neither allocates.
/// </remarks>
public sealed class HttpFetcher : HostSystem, IDisposable
{
    private readonly HttpTransport _transport;
    private readonly ILogger _log;
    private readonly List<HttpRequest> _pending = [];
    private bool _disposed;

    /// <param name="settings">The limits; clamped into range, defaults when null.</param>
    /// <param name="logger">Where each request's outcome is logged at debug level.</param>
    public HttpFetcher(HttpFetcherSettings? settings = null, ILogger? logger = null)
    {
        _transport = new HttpTransport(settings);
        _log = logger ?? NullLogger.Instance;
    }

    /// <summary>The limits in force.</summary>
    public HttpFetcherSettings settings => _transport.settings;

    /// <summary>Requests not yet done.</summary>
    public int pendingCount => _pending.Count;

    /// <summary>
    /// The host's fetcher: the one the app added, else one with the default settings, added now.
    /// Main thread only.
    /// </summary>
    public static HttpFetcher For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<HttpFetcher>() ?? host.AddSystem(new HttpFetcher(null, host.LoggerFor(typeof(HttpFetcher))));
    }

    /// <summary>
    /// Starts a GET for the text at <paramref name="url"/>, owned by <paramref name="owner"/>.
    /// An empty, malformed or refused address gives a request that is already done with a
    /// network error. Main thread only.
    /// </summary>
    public HttpTextRequest GetText(Component owner, string? url)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!WebAddress.TryParse(url, out Uri? address, out string refused))
        {
            var failed = new HttpTextRequest(owner, url ?? "", null);
            failed.Fail("cannot fetch: " + refused, networkError: true);
            return failed;
        }
        var cancel = new CancellationTokenSource();
        long cap = settings.maxTextBytes;
        Task<HttpTransferResult> task = Task.Run(() => _transport.GetAsync(address, cap, cancel.Token));
        return Track(new HttpTextRequest(owner, url!, task), cancel);
    }

    /// <summary>
    /// Starts a GET for the PNG or JPEG image at <paramref name="url"/>, owned by
    /// <paramref name="owner"/>. As <see cref="GetText"/> for bad addresses. Main thread only.
    /// </summary>
    public HttpImageRequest GetTexture(Component owner, string? url)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!WebAddress.TryParse(url, out Uri? address, out string refused))
        {
            var failed = new HttpImageRequest(owner, url ?? "", null);
            failed.Fail("cannot fetch: " + refused, networkError: true);
            return failed;
        }
        var cancel = new CancellationTokenSource();
        HttpFetcherSettings limits = settings;
        Task<HttpImageRequest.ImageTransfer> task = Task.Run(async () =>
        {
            HttpTransferResult result = await _transport.GetAsync(address, limits.maxImageBytes, cancel.Token).ConfigureAwait(false);
            if (!result.succeeded)
            {
                return new HttpImageRequest.ImageTransfer(result, null, null);
            }
            return ImageDecoder.TryDecode(result.body, limits, out DecodedImage image, out string why)
                ? new HttpImageRequest.ImageTransfer(result, image, null)
                : new HttpImageRequest.ImageTransfer(result, null, why);
        });
        return Track(new HttpImageRequest(owner, url!, task), cancel);
    }

    private T Track<T>(T request, CancellationTokenSource cancel) where T : HttpRequest
    {
        request.cancel = cancel;
        _pending.Add(request);
        return request;
    }

    /// <summary>Takes in finished transfers and ends the requests whose owner is gone.</summary>
    protected internal override void BeginFrame(EngineHost host)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            HttpRequest request = _pending[i];
            if (request.isDone)
            {
                // Released by its caller.
                _pending.RemoveAt(i);
            }
            else if (request.owner.destroyed)
            {
                request.Abort("the request was aborted: its component was destroyed");
                _log.LogDebug("{Request} aborted with its component", request);
                _pending.RemoveAt(i);
            }
            else if (request.transfer!.IsCompleted)
            {
                if (request.transfer.IsCompletedSuccessfully)
                {
                    request.Finish();
                }
                else
                {
                    // The transfer reports every network failure as a result; this is a fault of its own.
                    request.Fail("the transfer failed: " + (request.transfer.Exception?.GetBaseException().Message ?? "cancelled"), networkError: true);
                }
                if (request.error is null)
                {
                    _log.LogDebug("{Request}: {Status}", request, request.responseCode);
                }
                else
                {
                    _log.LogDebug("{Request} failed: {Error}", request, request.error);
                }
                _pending.RemoveAt(i);
            }
        }
    }

    protected internal override void Shutdown(EngineHost host) => Dispose();

    /// <summary>Cancels every request in flight and closes the client.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (HttpRequest request in _pending)
        {
            request.Abort("the request was aborted: the game is shutting down");
        }
        _pending.Clear();
        _transport.Dispose();
    }
}
