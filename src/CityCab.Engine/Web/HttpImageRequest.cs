using CityCab.Engine.Core;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.Web;

/// <summary>
/// A GET for a PNG or JPEG image, made by <see cref="HttpFetcher.GetTexture"/>. The body is
/// capped at <see cref="HttpFetcherSettings.maxImageBytes"/>; the image is decoded on the
/// worker, with its size checked before its pixels are (see <see cref="ImageDecoder"/>), and the
/// texture is made on the main thread when the request turns done. See <see cref="HttpRequest"/>
/// for the rules.
/// </summary>
public sealed class HttpImageRequest : HttpRequest
{
    private readonly Task<ImageTransfer>? _transfer;
    private Texture2D? _texture;

    internal HttpImageRequest(Component owner, string url, Task<ImageTransfer>? transfer) : base(owner, url) => _transfer = transfer;

    internal override Task? transfer => _transfer;

    /// <summary>The downloaded image once done and successful; null otherwise. Main thread only.</summary>
    public Texture2D? texture
    {
        get
        {
            ThrowIfReleased();
            return _texture;
        }
    }

    internal override void Finish()
    {
        ImageTransfer outcome = _transfer!.Result;
        if (!outcome.result.succeeded)
        {
            Complete(outcome.result);
            return;
        }
        if (outcome.image is not { } image)
        {
            Fail(outcome.decodeError ?? "the image cannot be decoded", networkError: false, outcome.result.statusCode);
            return;
        }
        var made = new Texture2D(1, 1, url);
        made.Replace(image.width, image.height, image.rgba);
        _texture = made;
        Complete(outcome.result);
    }

    private protected override void DropResult() => _texture = null;

    /// <summary>What the worker hands over: the transfer, and the pixels or why there are none.</summary>
    internal readonly record struct ImageTransfer(HttpTransferResult result, DecodedImage? image, string? decodeError);
}
