namespace CityCab.Engine.Web;

/// <summary>
/// What one GET came back with: the body on success, else the error text and which kind of
/// failure it was. Immutable; made on the worker that ran the transfer and safe to read from any thread.
/// </summary>
public sealed class HttpTransferResult
{
    private HttpTransferResult(int statusCode, byte[] body, string? contentType, bool isNetworkError, bool isHttpError, string? error)
    {
        this.statusCode = statusCode;
        this.body = body;
        this.contentType = contentType;
        this.isNetworkError = isNetworkError;
        this.isHttpError = isHttpError;
        this.error = error;
    }

    /// <summary>The HTTP status of the last answer; 0 when no answer came.</summary>
    public int statusCode { get; }

    /// <summary>The body of a successful answer; empty on failure.</summary>
    public byte[] body { get; }

    /// <summary>The answer's Content-Type header, when it had one.</summary>
    public string? contentType { get; }

    /// <summary>
    /// The transfer itself failed: no connection, a timeout, a refused address or redirect, too
    /// many redirects, or a body over its cap.
    /// </summary>
    public bool isNetworkError { get; }

    /// <summary>The server answered with a status of 400 or more.</summary>
    public bool isHttpError { get; }

    /// <summary>Why the GET failed, in words fit for a log line; null on success.</summary>
    public string? error { get; }

    /// <summary>True when the body arrived.</summary>
    public bool succeeded => error is null;

    internal static HttpTransferResult Success(int status, byte[] body, string? contentType) => new(status, body, contentType, false, false, null);

    internal static HttpTransferResult NetworkFailure(string error, int status = 0) => new(status, [], null, true, false, error);

    internal static HttpTransferResult HttpFailure(int status, string error) => new(status, [], null, false, true, error);
}
