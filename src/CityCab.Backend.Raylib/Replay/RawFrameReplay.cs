using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using CityCab.Backend.Raylib.Drawing;
using CityCab.Backend.Raylib.Window;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace CityCab.Backend.Raylib.Replay;

/// <summary>
/// Records a frame as <see cref="RaylibFrameRenderer"/> draws it and plays it back with the same
/// GL work and nothing else: the same meshes, textures, shader uniforms and instance uploads, the
/// same 2D quads, in the same order. What the replay leaves out is the engine: the scene, layout,
/// culling, batching and simulation. Instance matrices go up through buffers of the replay's own,
/// as the game streams them each pass. Main thread only.
/// </summary>
public sealed unsafe class RawFrameReplay : IRawFrameReplay, IDisposable
{
    private readonly RaylibWindow _window;
    private readonly RawRecorder _recording = new();
    private readonly List<uint> _buffers = [];
    private readonly List<int> _bufferCapacities = [];
    private bool _armed;
    private bool _keepRecordedPixels;
    private byte[]? _recordedPixels;
    private byte[]? _replayedPixels;
    private int _generation = -1;

    internal RawFrameReplay(RaylibWindow window) => _window = window;

    public bool hasRecording { get; private set; }

    public RawFrameCounts counts { get; private set; }

    public void RecordNextFrame(bool keepPixels)
    {
        _armed = true;
        _keepRecordedPixels = keepPixels;
    }

    /// <summary>Called by the renderer as a frame starts: begins recording when one was asked for.</summary>
    internal void FrameStarting()
    {
        if (!_armed)
        {
            return;
        }
        _recording.Clear();
        _recording.shapesTexture = Rl.GetShapesTexture().Id;
        RawRecorder.current = _recording;
    }

    /// <summary>Called by the renderer when everything is drawn, before the frame is presented.</summary>
    internal void FrameDrawn()
    {
        if (!_armed)
        {
            return;
        }
        _armed = false;
        RawRecorder.current = null;
        hasRecording = true;
        counts = _recording.Count();
        if (_keepRecordedPixels)
        {
            _recordedPixels = ReadPixels();
        }
    }

    /// <summary>Called by the renderer as the frame ends however it went: a frame that failed leaves no recording running.</summary>
    internal void FrameEnded()
    {
        if (ReferenceEquals(RawRecorder.current, _recording))
        {
            RawRecorder.current = null;
            _armed = false;
        }
    }

    public double ReplayFrame(bool keepPixels, RawReplayParts parts = RawReplayParts.All)
    {
        if (!hasRecording)
        {
            throw new InvalidOperationException("no frame has been recorded");
        }
        long started = Stopwatch.GetTimestamp();
        _window.BeginFrame();
        try
        {
            if (keepPixels)
            {
                // What the last frame left in the back buffer must not pass for the replay's picture.
                Rl.ClearBackground(new Raylib_cs.Color(255, 0, 255, 255));
            }
            Play(parts);
            if (keepPixels)
            {
                _replayedPixels = ReadPixels();
            }
        }
        finally
        {
            _window.EndFrame();
        }
        return Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    public PixelDifference CompareKeptPictures() =>
        _recordedPixels is null || _replayedPixels is null
            ? new PixelDifference(255.0, 1.0)
            : PixelDifference.Compare(_recordedPixels, _replayedPixels);

    private void Play(RawReplayParts parts)
    {
        if (!RaylibContext.IsCurrent(_generation))
        {
            // Buffers of a closed window are gone with it.
            _buffers.Clear();
            _bufferCapacities.Clear();
            _generation = RaylibContext.Generation;
        }
        ReadOnlySpan<RawOp> ops = CollectionsMarshal.AsSpan(_recording.ops);
        ReadOnlySpan<Vector4> palettes = CollectionsMarshal.AsSpan(_recording.palettes);
        LitShader? shader = null;
        int batch = 0;
        bool inTexture = false, inWindowPass = false;
        for (int i = 0; i < ops.Length; i++)
        {
            ref readonly RawOp op = ref ops[i];
            RawOpKind kind = op.kind;
            inTexture |= kind == RawOpKind.TargetBegin;
            inWindowPass |= kind == RawOpKind.PassClear && !inTexture;
            bool keep = inTexture ? (parts & RawReplayParts.TexturePasses) != 0
                : inWindowPass ? (parts & RawReplayParts.WindowPasses) != 0
                : kind is RawOpKind.BeginScissor or RawOpKind.EndScissor or RawOpKind.ClearBackground
                    || (parts & (op.IsGlyph ? RawReplayParts.UiGlyphs : RawReplayParts.UiQuads)) != 0;
            inTexture &= kind != RawOpKind.TargetEnd;
            inWindowPass &= kind != RawOpKind.PassEnd || inTexture;
            if (!keep)
            {
                // Each batch keeps its own buffer: a skipped one must not shift the rest.
                batch += kind == RawOpKind.DrawBatch ? 1 : 0;
                continue;
            }
            switch (op.kind)
            {
                case RawOpKind.TargetBegin:
                    ((RenderTarget)op.obj!).Begin();
                    break;
                case RawOpKind.TargetEnd:
                    ((RenderTarget)op.obj!).End();
                    break;
                case RawOpKind.PassClear:
                    Clear(_recording.Pass(op.i1));
                    break;
                case RawOpKind.PassBegin:
                    shader = (LitShader)op.obj!;
                    BeginPass(shader, _recording.Pass(op.i1));
                    break;
                case RawOpKind.Material:
                    shader!.SetPalette(palettes.Slice(op.i1, op.i2));
                    shader.SetUnlit(op.i3 != 0);
                    shader.SetTextured(op.i4 != 0);
                    Rlgl.EnableTexture(op.texture.Id);
                    break;
                case RawOpKind.Cull:
                    Rlgl.SetCullFace(op.i1);
                    break;
                case RawOpKind.Translucent:
                    Rlgl.EnableColorBlend();
                    Rlgl.DisableDepthMask();
                    break;
                case RawOpKind.DrawChunk:
                    ((GpuMesh)op.obj!).Bind();
                    ((GpuMesh)op.obj!).DrawInstanced(1);
                    break;
                case RawOpKind.DrawBatch:
                    uint buffer = Upload(batch++, _recording.matrices.Slice(op.i1, op.i2));
                    var mesh = (GpuMesh)op.obj!;
                    mesh.Bind();
                    GpuMesh.BindInstances(shader!, buffer);
                    mesh.DrawInstanced(op.i2);
                    break;
                case RawOpKind.PassEnd:
                    EndPass(_recording.Pass(op.i1));
                    break;
                default:
                    Raw2D.Replay(op);
                    break;
            }
        }
    }

    private static void Clear(in RawPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(pass.viewportX, pass.viewportY, pass.viewportWidth, pass.viewportHeight);
        Rlgl.ClearColor(pass.clearR, pass.clearG, pass.clearB, pass.clearA);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
    }

    private static void BeginPass(LitShader shader, in RawPass pass)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(pass.viewportX, pass.viewportY, pass.viewportWidth, pass.viewportHeight);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
        shader.Use();
        shader.SetPass(pass.viewProjection, pass.lightDirection, pass.lightColor, pass.ambient, pass.cameraPosition,
            pass.fogColor, pass.fogRange, pass.lightingDetail);
        Rlgl.ActiveTextureSlot(0);
    }

    private static void EndPass(in RawPass pass)
    {
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, pass.targetWidth, pass.targetHeight);
    }

    /// <summary>Streams one batch's matrices into the replay's buffer for that batch, growing it as the game's would.</summary>
    private uint Upload(int index, ReadOnlySpan<Matrix4x4> matrices)
    {
        while (_buffers.Count <= index)
        {
            _buffers.Add(0);
            _bufferCapacities.Add(0);
        }
        uint buffer = _buffers[index];
        if (buffer == 0 || _bufferCapacities[index] < matrices.Length)
        {
            if (buffer != 0)
            {
                Rlgl.UnloadVertexBuffer(buffer);
            }
            int capacity = Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)matrices.Length));
            buffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Matrix4x4), true);
            _buffers[index] = buffer;
            _bufferCapacities[index] = capacity;
        }
        fixed (Matrix4x4* data = matrices)
        {
            Rlgl.UpdateVertexBuffer(buffer, data, matrices.Length * sizeof(Matrix4x4), 0);
        }
        return buffer;
    }

    /// <summary>The window's picture so far, RGBA, top row first. Allocates: for checks, not timed frames.</summary>
    private static byte[] ReadPixels()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = Rl.LoadImageFromScreen();
        try
        {
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Releases the replay's instance buffers. Idempotent; safe after the window closed.</summary>
    public void Dispose()
    {
        if (RaylibContext.IsCurrent(_generation))
        {
            foreach (uint buffer in _buffers)
            {
                if (buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(buffer);
                }
            }
        }
        _buffers.Clear();
        _bufferCapacities.Clear();
        if (ReferenceEquals(RawRecorder.current, _recording))
        {
            RawRecorder.current = null;
        }
    }
}
