using System.Runtime.CompilerServices;

namespace CityCab.Engine.Rendering;

/// <summary>
/// A picture that a camera draws into (set it as the camera's <c>targetTexture</c>) and that the
/// UI shows: hand it to a <c>RawImage</c> like any texture (it converts to one). The pixels live
/// on the GPU only; the backend makes its render target on first use and remakes it when
/// <see cref="version"/> changes. Headless, it is just a size. Main thread only.
/// </summary>
public sealed class RenderTexture
{
    // Stand-ins that the UI carries in its draw list; the backend maps them back to their owner.
    private static readonly ConditionalWeakTable<Texture2D, RenderTexture> _owners = [];

    private int _width;
    private int _height;

    /// <summary>Creates a render texture of the given size in pixels.</summary>
    public RenderTexture(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _width = width;
        _height = height;
        this.name = name;
        // One transparent pixel: wherever no render target exists (headless, or drawn before the
        // first camera pass), the stand-in shows nothing rather than garbage.
        texture = new Texture2D(1, 1, name);
        _owners.Add(texture, this);
    }

    public string name { get; set; }

    public int width => _width;

    public int height => _height;

    /// <summary>Incremented by every change of size; the backend remakes its target on change.</summary>
    public int version { get; private set; }

    /// <summary>The texture that stands for this render texture in the UI (a RawImage's texture).</summary>
    public Texture2D texture { get; }

    /// <summary>Changes the size; the contents are lost. No-op for the same size.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newHeight);
        if (newWidth == _width && newHeight == _height)
        {
            return;
        }
        _width = newWidth;
        _height = newHeight;
        version++;
    }

    /// <summary>The render texture a UI texture stands for, or null for an ordinary texture. No allocation.</summary>
    public static RenderTexture? OwnerOf(Texture2D texture) =>
        _owners.TryGetValue(texture, out RenderTexture? owner) ? owner : null;

    public static implicit operator Texture2D(RenderTexture renderTexture)
    {
        ArgumentNullException.ThrowIfNull(renderTexture);
        return renderTexture.texture;
    }
}
