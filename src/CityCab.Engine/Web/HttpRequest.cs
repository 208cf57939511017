using System.Collections;
using CityCab.Engine.Core;

namespace CityCab.Engine.Web;

/// <summary>
/// One GET started by <see cref="HttpFetcher"/>. A timed sequence waits for it by yielding it
/// (<c>yield return request;</c>): the sequence resumes on a frame after <see cref="isDone"/>
/// turned true. Then read the flags, <see cref="error"/> and the result of the subclass, and call
/// <see cref="Dispose"/> to release it.
/// </summary>
/// <remarks>
/// Threads: the transfer runs on the thread pool; everything here is main-thread only. The
/// request turns done on the main thread, at the start of a frame (the fetcher's BeginFrame),
/// so what a frame reads does not change under it.
/// Lifetime: the request ends with its owner component, so with the owner's scene: once the
/// owner is destroyed, an unfinished transfer is cancelled and the request is done with an error.
/// Release: <see cref="Dispose"/> cancels an unfinished transfer and drops the received data;
/// a texture taken before stays valid (it belongs to the taker). Releasing twice is harmless.
/// </remarks>
public abstract class HttpRequest : IEnumerator, IDisposable
{
    private protected HttpRequest(Component owner, string url)
    {
        this.owner = owner;
        this.url = url;
    }

    /// <summary>The address asked for, as given.</summary>
    public string url { get; }

    /// <summary>The component the request belongs to; it ends when that component is destroyed.</summary>
    public Component owner { get; }

    /// <summary>True once the request has finished, failed, or been released or aborted.</summary>
    public bool isDone { get; private set; }

    /// <summary>
    /// The transfer failed: a bad or refused address, no connection, a timeout, a refused or
    /// endless redirect, a body over its cap, or the request was released or aborted first.
    /// </summary>
    public bool isNetworkError { get; private set; }

    /// <summary>The server answered with a status of 400 or more.</summary>
    public bool isHttpError { get; private set; }

    /// <summary>
    /// Why the request failed (either flag, or for an image, data that cannot be decoded); null
    /// while it runs and on success. An empty or null error after <see cref="isDone"/> means success.
    /// </summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status of the last answer; 0 while running or when no answer came.</summary>
    public int responseCode { get; private set; }

    /// <summary>True after <see cref="Dispose"/>.</summary>
    public bool isReleased { get; private set; }

    internal CancellationTokenSource? cancel;

    /// <summary>The transfer, null when the request failed before it could start.</summary>
    internal abstract Task? transfer { get; }

    /// <summary>Main thread: takes the finished transfer's outcome (makes the texture of an image).</summary>
    internal abstract void Finish();

    /// <summary>Drops the received data on release.</summary>
    private protected abstract void DropResult();

    internal void Complete(HttpTransferResult result)
    {
        responseCode = result.statusCode;
        isNetworkError = result.isNetworkError;
        isHttpError = result.isHttpError;
        error = result.error;
        MarkDone();
    }

    /// <summary>Main thread: ends the request with a failure of its own (decode error, abort).</summary>
    internal void Fail(string why, bool networkError, int status = 0)
    {
        responseCode = status;
        isNetworkError = networkError;
        error = why;
        MarkDone();
    }

    /// <summary>Main thread: cancels the transfer and ends the request as failed.</summary>
    internal void Abort(string why)
    {
        if (isDone)
        {
            return;
        }
        cancel?.Cancel();
        Fail(why, networkError: true);
    }

    private void MarkDone()
    {
        isDone = true;
        cancel?.Dispose();
        cancel = null;
    }

    private protected void ThrowIfReleased() => ObjectDisposedException.ThrowIf(isReleased, this);

    /// <summary>Releases the request: cancels an unfinished transfer and drops what was received.</summary>
    public void Dispose()
    {
        if (isReleased)
        {
            return;
        }
        Abort("the request was released before it finished");
        isReleased = true;
        DropResult();
        GC.SuppressFinalize(this);
    }

    // Yielding the request waits for it: the scheduler steps a yielded iterator once a frame until it ends.
    bool IEnumerator.MoveNext() => !isDone;

    object? IEnumerator.Current => null;

    void IEnumerator.Reset() => throw new NotSupportedException();

    public override string ToString()
    {
        // The query and fragment may carry tokens; they stay out of log lines.
        int cut = url.AsSpan().IndexOfAny('?', '#');
        return "GET " + WebAddress.Shorten(cut < 0 ? url : url[..cut]);
    }
}
