using CityCab.Backend.Raylib.Drawing;
using CityCab.Backend.Raylib.Offscreen;
using CityCab.Backend.Raylib.Overlay;
using CityCab.Backend.Raylib.Replay;
using CityCab.Backend.Raylib.Ui;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace CityCab.Backend.Raylib;

/// <summary>
/// Draws an engine host's frame into the window: first the cameras that draw into a render
/// texture, then the window's cameras, each set in depth order (static scenery merged once per
/// change of the static set, moving renderers instanced), then the authoring overlay, the
/// retained UI's draw list (which may show the render textures), and the immediate-mode GUI on top (the modal layer last of all).
/// Each frame follows the host's quality settings: the draw distance caps the far plane of
/// perspective views (fog closes in before it, small props stop well short of it), and lighting
/// detail picks per-pixel or per-vertex lighting. Allocates nothing in steady frames. Main thread only.
/// </summary>
public sealed class RaylibFrameRenderer : IFrameRenderer, IDisposable
{
    private readonly RaylibWindow _window;
    private readonly SceneRenderer _scene;
    private readonly TextRenderer _text;
    private readonly UiRenderer _ui;
    private readonly GuiRenderer _gui;
    private readonly RawFrameReplay _replay;
    private readonly List<StaticDraw> _staticScratch = [];
    private int _staticVersion = -1;
    private float _drawDistance = float.PositiveInfinity;
    private string? _screenshotPath;

    public RaylibFrameRenderer(RaylibWindow window, ILogger? logger = null)
    {
        _window = window;
        _scene = new SceneRenderer(logger);
        _text = new TextRenderer(logger);
        _ui = new UiRenderer(logger);
        _gui = new GuiRenderer(_text);
        _replay = new RawFrameReplay(window);
    }

    /// <summary>The benchmark's raw baseline: a frame recorded as it is drawn, played back with bare raylib calls.</summary>
    public IRawFrameReplay replay => _replay;

    /// <summary>Wall time of the last <see cref="RenderFrame"/>, in seconds, buffer swap included.</summary>
    public double lastRenderSeconds { get; private set; }

    /// <summary>What the last frame drew.</summary>
    public RenderStats lastStats => _scene.Stats;

    /// <summary>The text renderer, shared with the UI drawing.</summary>
    public TextRenderer text => _text;

    /// <summary>Saves the next frame, fully drawn, as a PNG at that path.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void RenderFrame(EngineHost host)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _window.BeginFrame();
        _replay.FrameStarting();
        try
        {
            RebuildStaticIfChanged(host.rendering);
            ApplyQuality(host.quality);
            DrawCameras(host);
            _ui.Draw(host);
            // GUI code measures its labels with the font they are drawn in.
            host.gui.textMeasurer ??= _text;
            host.RunGuiPass();
            _gui.Draw(host.gui.commands);
            _replay.FrameDrawn();
            if (_screenshotPath is { } path)
            {
                _screenshotPath = null;
                _window.SaveScreenshot(path);
            }
        }
        finally
        {
            _replay.FrameEnded();
            _window.EndFrame();
            lastRenderSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
    }

    /// <summary>Share of the draw distance within which small static props are drawn.</summary>
    private const float DetailShare = 0.4f;

    private void ApplyQuality(QualitySettings quality)
    {
        _drawDistance = quality.drawDistance;
        _scene.DetailDistance = _drawDistance * DetailShare;
        _scene.LightingDetail = quality.lightingDetail;
    }

    private void RebuildStaticIfChanged(RenderRegistry registry)
    {
        if (registry.staticVersion == _staticVersion)
        {
            return;
        }
        _staticVersion = registry.staticVersion;
        _staticScratch.Clear();
        IReadOnlyList<MeshRenderer> statics = registry.staticRenderers;
        for (int i = 0; i < statics.Count; i++)
        {
            MeshRenderer r = statics[i];
            if (r.mesh is { } mesh && r.material is { } material)
            {
                _staticScratch.Add(new StaticDraw(mesh, material, r.transform.localToWorldMatrix));
            }
        }
        _scene.RebuildStatic(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_staticScratch));
    }

    private void DrawCameras(EngineHost host)
    {
        RenderRegistry registry = host.rendering;
        int width = _window.Width, height = _window.Height;
        LightSetup light = registry.CurrentLight();
        IReadOnlyList<Camera> cameras = registry.cameras;
        // Render textures first, so that whatever shows them later in the frame sees this frame's picture.
        for (int c = 0; c < cameras.Count; c++)
        {
            if (cameras[c].targetTexture is { } texture)
            {
                RenderTarget target = RenderTargetCache.Get(texture);
                target.Begin();
                DrawView(registry, Limited(cameras[c].ToRenderView()), light, texture.width, texture.height);
                target.End();
            }
        }
        Camera? last = null;
        for (int c = 0; c < cameras.Count; c++)
        {
            if (cameras[c].targetTexture is null)
            {
                last = cameras[c];
                DrawView(registry, Limited(last.ToRenderView()), light, width, height);
            }
        }
        if (last is null)
        {
            Raw2D.ClearBackground(Raylib_cs.Color.Black);
        }
        else if (host.GetSystem<DebugDraw>() is { enabled: true } overlay)
        {
            // Over the window's topmost view: that is the one the author looks through.
            DebugOverlay.Draw(overlay, last.ToRenderView(), width, height);
        }
        RenderTargetCache.EndFrame();
    }

    /// <summary>The view with its far plane brought in to the quality's draw distance (perspective views only).</summary>
    private RenderView Limited(RenderView view)
    {
        if (!view.orthographic && view.farClip > _drawDistance)
        {
            view.farClip = MathF.Max(_drawDistance, view.nearClip + 1f);
        }
        return view;
    }

    private void DrawView(RenderRegistry registry, in RenderView view, in LightSetup light, int width, int height)
    {
        IReadOnlyList<MeshRenderer> dynamic = registry.dynamicRenderers;
        _scene.Begin(view, light, width, height);
        for (int i = 0; i < dynamic.Count; i++)
        {
            MeshRenderer r = dynamic[i];
            if (r.mesh is { } mesh && r.material is { } material)
            {
                _scene.Submit(mesh, material, r.transform.localToWorldMatrix);
            }
        }
        _scene.End();
    }

    public void Dispose()
    {
        _replay.Dispose();
        RenderTargetCache.Clear();
        _ui.Dispose();
        _text.Dispose();
        _scene.Dispose();
    }
}
