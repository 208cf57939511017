using System.Net.Http.Headers;
using System.Text;
using CityCab.Engine.Core;

namespace CityCab.Engine.Web;

/// <summary>
/// A GET for a text document, made by <see cref="HttpFetcher.GetText"/>. The body is capped at
/// <see cref="HttpFetcherSettings.maxTextBytes"/> and decoded with the answer's charset (UTF-8
/// when it names none or one that is not known). See <see cref="HttpRequest"/> for the rules.
/// </summary>
public sealed class HttpTextRequest : HttpRequest
{
    private readonly Task<HttpTransferResult>? _transfer;
    private string? _text;

    internal HttpTextRequest(Component owner, string url, Task<HttpTransferResult>? transfer) : base(owner, url) => _transfer = transfer;

    internal override Task? transfer => _transfer;

    /// <summary>The received text once done; empty while running and on failure. Main thread only.</summary>
    public string text
    {
        get
        {
            ThrowIfReleased();
            return _text ?? "";
        }
    }

    internal override void Finish()
    {
        HttpTransferResult result = _transfer!.Result;
        if (result.succeeded)
        {
            _text = Decode(result.body, result.contentType);
        }
        Complete(result);
    }

    private protected override void DropResult() => _text = null;

    private static string Decode(byte[] body, string? contentType)
    {
        Encoding encoding = Encoding.UTF8;
        if (contentType is not null && MediaTypeHeaderValue.TryParse(contentType, out MediaTypeHeaderValue? media)
            && media.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset: UTF-8 is the best guess for a web document.
            }
        }
        ReadOnlySpan<byte> bytes = body;
        ReadOnlySpan<byte> bom = encoding.Preamble;
        if (bom.Length > 0 && bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }
        return encoding.GetString(bytes);
    }
}
