using CityCab.Backend.Raylib.Replay;
using CityCab.Backend.Raylib.Window;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// An off-screen colour and depth target (a raylib render texture), for cameras that draw into
/// a texture such as the mini-map. Between <see cref="Begin"/> and <see cref="End"/> everything
/// drawn (a <see cref="SceneRenderer"/> pass, 2D) lands in it; <see cref="Draw2D.Target"/> then
/// shows it. Main thread; create after the window, dispose before it.
/// </summary>
public sealed class RenderTarget : IDisposable
{
    private RenderTexture2D _texture;
    private int _generation;
    private bool _active;
    private bool _disposed;

    /// <summary>Creates the target. Throws when the driver cannot make a complete framebuffer.</summary>
    public RenderTarget(int width, int height)
    {
        if (!RaylibContext.IsOpen)
        {
            throw new InvalidOperationException("create the window before render targets");
        }
        Create(width, height);
    }

    public int Width => _texture.Texture.Width;
    public int Height => _texture.Texture.Height;

    internal Raylib_cs.Texture2D ColorTexture => _texture.Texture;

    /// <summary>Changes the size, dropping the contents. No-op when the size is unchanged. Outside Begin/End.</summary>
    public void Resize(int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_active)
        {
            throw new InvalidOperationException("cannot resize a render target while drawing into it");
        }
        if (width == Width && height == Height)
        {
            return;
        }
        Unload();
        Create(width, height);
    }

    /// <summary>Redirects drawing into this target (BeginTextureMode). Inside a frame.</summary>
    public void Begin()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_active)
        {
            throw new InvalidOperationException("Begin called twice without End");
        }
        _active = true;
        Rl.BeginTextureMode(_texture);
        if (RawRecorder.current is { } recording)
        {
            recording.intoTexture = true;
            recording.Add(new RawOp { kind = RawOpKind.TargetBegin, obj = this });
        }
    }

    /// <summary>Returns drawing to the window (EndTextureMode).</summary>
    public void End()
    {
        if (!_active)
        {
            throw new InvalidOperationException("End called without Begin");
        }
        _active = false;
        Rl.EndTextureMode();
        if (RawRecorder.current is { } recording)
        {
            recording.intoTexture = false;
            recording.Add(new RawOp { kind = RawOpKind.TargetEnd, obj = this });
        }
    }

    private void Create(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _texture = Rl.LoadRenderTexture(width, height);
        if (!Rl.IsRenderTextureValid(_texture))
        {
            throw new InvalidOperationException($"could not create a {width}x{height} render target");
        }
        _generation = RaylibContext.Generation;
        Rl.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
    }

    private void Unload()
    {
        if (RaylibContext.IsCurrent(_generation))
        {
            Rl.UnloadRenderTexture(_texture);
        }
        _texture = default;
    }

    /// <summary>Frees the target. Idempotent; safe after the window closed.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Unload();
    }
}
