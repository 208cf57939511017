using System.Numerics;
using CityCab.Backend.Raylib.Replay;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Rendering;
using Microsoft.Extensions.Logging;
using Rlgl = Raylib_cs.Rlgl;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// Draws 3D scenes given as plain engine data: one pass per camera view, between
/// <see cref="Begin"/> and <see cref="End"/>. Dynamic objects are submitted every pass and
/// drawn as one instanced call per mesh for its opaque untextured materials (their colours by
/// palette slot), and per (mesh, material) otherwise; static geometry is merged once by
/// <see cref="RebuildStatic"/> and drawn per grid chunk (orthographic views use coarser chunks).
/// Both are culled against the view.
/// Lighting is one directional light plus ambient, with distance fog toward the background.
/// Main thread only; create after the window and dispose before it. Steady passes allocate nothing.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    // rlgl's cull-face modes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Passes between sweeps for batches and meshes nobody drew lately.</summary>
    private const int PruneEveryPasses = 300;
    private const int UnusedPassesBeforeUnload = 1200;

    private readonly ILogger? _logger;
    private readonly LitShader _shader;
    private readonly GpuMeshCache _meshes;
    private readonly Dictionary<BatchKey, InstanceBatch> _batches = [];
    private readonly List<InstanceBatch> _active = [];
    private readonly List<BatchKey> _staleBatches = new(64);
    private readonly List<StaticChunk> _static = [];
    private readonly Vector4[] _palette = new Vector4[LitShader.PaletteSize];
    private readonly uint _identityInstance;
    private readonly int _generation;

    private InstanceBatch? _lastBatch;
    private InstanceBatch? _lastPooled;

    // Stand-ins for the material of pooled batches in their keys; only their unlit flag is read.
    private static readonly Material _pooledLit = new(Color.white, "pooled");
    private static readonly Material _pooledUnlit = new(Color.white, "pooled unlit") { unlit = true };
    private List<StaticChunk> _drawnStatic;
    private int _recordedPass;
    private bool _inPass;
    private bool _skipPass;
    private bool _orthographic;
    private int _pass;
    private int _targetWidth, _targetHeight;
    private int _viewportX, _viewportY, _viewportWidth, _viewportHeight;
    private Matrix4x4 _viewProjection;
    private Frustum _frustum;
    private Vector3 _cameraPosition;
    private LightSetup _light;
    private Color _background;
    private Vector2 _fogRange;
    private int _drawCalls, _instancesDrawn, _instancesCulled, _triangles, _chunksDrawn, _chunksCulled;
    private bool _disposed;

    /// <summary>
    /// Compiles the scene shader. Needs the window to be open; throws when the driver rejects
    /// the shader. Load-time cost (a few milliseconds).
    /// </summary>
    public SceneRenderer(ILogger? logger = null)
    {
        if (!RaylibContext.IsOpen)
        {
            throw new InvalidOperationException("create the window before the scene renderer");
        }
        _logger = logger;
        _generation = RaylibContext.Generation;
        _shader = new LitShader();
        _meshes = new GpuMeshCache(_shader);
        Matrix4x4 identity = Matrix4x4.Identity;
        _identityInstance = Rlgl.LoadVertexBuffer(&identity, sizeof(Matrix4x4), false);
        _drawnStatic = _static;
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Distance fog on perspective views. Orthographic views (the map) are never fogged.</summary>
    public bool FogEnabled { get; set; } = true;

    /// <summary>Where fog begins, as a fraction of the view's far clip distance.</summary>
    public float FogStart { get; set; } = 0.45f;

    /// <summary>Where fog has fully reached the background colour, as a fraction of the far clip distance.</summary>
    public float FogEnd { get; set; } = 1f;

    /// <summary>
    /// How far from the camera small static props (detail chunks) are drawn, in world units; they
    /// are never drawn in orthographic views (the map), where they would be specks. Read at each pass.
    /// </summary>
    public float DetailDistance { get; set; } = 240f;

    /// <summary>Per-pixel lighting with the sun's highlight (true) or per-vertex lighting (false). Read at each pass.</summary>
    public bool LightingDetail { get; set; } = true;

    /// <summary>What the last finished pass drew.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>Number of merged static chunks currently held.</summary>
    public int StaticChunkCount => _static.Count;

    /// <summary>
    /// Starts a pass: clears the view's viewport of the current target (the window, or a render
    /// texture the caller has begun) to <c>view.background</c>, with depth, and sets up the
    /// camera and light. <paramref name="targetWidth"/> and <paramref name="targetHeight"/>
    /// are the target's size in pixels. A zero-sized viewport (a minimised window) makes the
    /// pass draw nothing.
    /// </summary>
    public void Begin(in RenderView view, in LightSetup light, int targetWidth, int targetHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inPass)
        {
            throw new InvalidOperationException("Begin called twice without End");
        }
        _inPass = true;
        _pass++;
        _drawCalls = _instancesDrawn = _instancesCulled = _triangles = _chunksDrawn = _chunksCulled = 0;
        _lastBatch = null;
        _lastPooled = null;
        _targetWidth = targetWidth;
        _targetHeight = targetHeight;

        Vector4 vp = view.viewport;
        if (vp.Z <= 0f || vp.W <= 0f)
        {
            // An unset viewport means the whole target.
            vp = new Vector4(0f, 0f, 1f, 1f);
        }
        int x0 = Math.Clamp((int)MathF.Round(vp.X * targetWidth), 0, Math.Max(0, targetWidth));
        int y0 = Math.Clamp((int)MathF.Round(vp.Y * targetHeight), 0, Math.Max(0, targetHeight));
        int x1 = Math.Clamp((int)MathF.Round((vp.X + vp.Z) * targetWidth), 0, Math.Max(0, targetWidth));
        int y1 = Math.Clamp((int)MathF.Round((vp.Y + vp.W) * targetHeight), 0, Math.Max(0, targetHeight));
        _viewportX = x0;
        _viewportY = y0;
        _viewportWidth = x1 - x0;
        _viewportHeight = y1 - y0;
        _skipPass = _viewportWidth <= 0 || _viewportHeight <= 0;
        if (_skipPass)
        {
            return;
        }

        Matrix4x4 viewMatrix = ViewMatrices.View(view);
        Matrix4x4 projection = ViewMatrices.Projection(view, (float)_viewportWidth / _viewportHeight, out _, out float far);
        _viewProjection = viewMatrix * projection;
        _frustum = Frustum.FromViewProjection(_viewProjection);
        _cameraPosition = view.position;
        _orthographic = view.orthographic;
        _drawnStatic = view.orthographic ? _mapStatic : _static;
        _light = light;
        _background = view.background;
        _fogRange = FogEnabled && !view.orthographic && FogEnd > FogStart
            ? new Vector2(FogStart * far, FogEnd * far)
            : Vector2.Zero;

        // Whatever raylib has queued (2D drawn earlier) must land before the clear.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_viewportX, _viewportY, _viewportWidth, _viewportHeight);
        var (r, g, b, a) = view.background.ToBytes();
        Rlgl.ClearColor(r, g, b, a);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        if (RawRecorder.current is { } recording)
        {
            _recordedPass = recording.AddPass(new RawPass
            {
                viewportX = _viewportX, viewportY = _viewportY, viewportWidth = _viewportWidth, viewportHeight = _viewportHeight,
                targetWidth = targetWidth, targetHeight = targetHeight, clearR = r, clearG = g, clearB = b, clearA = a,
            });
            recording.Add(new RawOp { kind = RawOpKind.PassClear, i1 = _recordedPass });
        }
    }

    /// <summary>
    /// Queues one dynamic object for this pass. Objects whose transformed
    /// <see cref="Mesh.bounds"/> lie outside the view are counted and dropped. Cost: a bounds
    /// transform, a frustum test and a dictionary lookup; nothing is allocated once the
    /// (mesh, material) pair has been seen.
    /// </summary>
    public void Submit(Mesh mesh, Material material, in Matrix4x4 localToWorld)
    {
        if (!_inPass)
        {
            throw new InvalidOperationException("Submit must be called between Begin and End");
        }
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (_skipPass || mesh.triangles.Length == 0)
        {
            return;
        }
        if (!_frustum.Intersects(mesh.bounds.Transform(localToWorld)))
        {
            _instancesCulled++;
            return;
        }
        bool mirrored = Determinant3(localToWorld) < 0f;
        if (material.mainTexture is null && material.color.a >= 0.999f)
        {
            // Opaque untextured materials of one mesh share a batch and a draw call, by palette slot.
            InstanceBatch pooled = PooledBatch(mesh, material.unlit, mirrored);
            int slot = pooled.SlotOf(material);
            if (slot >= 0)
            {
                if (pooled.Count == 0)
                {
                    _active.Add(pooled);
                }
                pooled.Add(localToWorld, slot);
                return;
            }
        }
        InstanceBatch? batch = _lastBatch;
        if (batch is null || !ReferenceEquals(batch.Mesh, mesh) || !ReferenceEquals(batch.Material, material)
            || batch.Mirrored != mirrored)
        {
            var key = new BatchKey(mesh, material, mirrored);
            if (!_batches.TryGetValue(key, out batch))
            {
                batch = CreateBatch(key, mesh, material, mirrored);
            }
            _lastBatch = batch;
        }
        if (batch.Count == 0)
        {
            _active.Add(batch);
        }
        batch.Add(localToWorld);
    }

    private InstanceBatch CreateBatch(BatchKey key, Mesh mesh, Material material, bool mirrored, bool pooled = false)
    {
        var batch = new InstanceBatch(mesh, material, mirrored, pooled);
        _batches.Add(key, batch);
        return batch;
    }

    private InstanceBatch PooledBatch(Mesh mesh, bool unlit, bool mirrored)
    {
        Material stand = unlit ? _pooledUnlit : _pooledLit;
        InstanceBatch? batch = _lastPooled;
        if (batch is null || !ReferenceEquals(batch.Mesh, mesh) || !ReferenceEquals(batch.Material, stand) || batch.Mirrored != mirrored)
        {
            var key = new BatchKey(mesh, stand, mirrored);
            if (!_batches.TryGetValue(key, out batch))
            {
                batch = CreateBatch(key, mesh, stand, mirrored, pooled: true);
            }
            _lastPooled = batch;
        }
        return batch;
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32)
        - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31)
        + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>
    /// Draws the pass: opaque static chunks and batches first, then translucent ones (material
    /// alpha below 1 or a texture with transparent pixels) blended without depth writes. Leaves
    /// the GL state as raylib's 2D drawing expects it: depth test off, blending on, the full
    /// target as viewport. Updates <see cref="Stats"/>.
    /// </summary>
    public void End()
    {
        if (!_inPass)
        {
            throw new InvalidOperationException("End called without Begin");
        }
        _inPass = false;
        if (!_skipPass)
        {
            DrawPass();
        }
        for (int i = 0; i < _active.Count; i++)
        {
            _active[i].Clear();
        }
        _active.Clear();
        _lastBatch = null;
        _lastPooled = null;
        Stats = new RenderStats(_drawCalls, _instancesDrawn, _instancesCulled, _triangles, _chunksDrawn, _chunksCulled);
        if (_pass % PruneEveryPasses == 0)
        {
            Prune();
        }
    }

    /// <summary>Unloads the shader, meshes, batches and static chunks. Idempotent; safe after the window closed.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        ClearStatic();
        foreach (InstanceBatch batch in _batches.Values)
        {
            batch.Dispose();
        }
        _batches.Clear();
        _active.Clear();
        // Already disposed through the dictionary; disposal is idempotent.
        _lastBatch?.Dispose();
        _lastBatch = null;
        _lastPooled?.Dispose();
        _lastPooled = null;
        _meshes.Dispose();
        if (RaylibContext.IsCurrent(_generation))
        {
            Rlgl.UnloadVertexBuffer(_identityInstance);
        }
        _shader.Dispose();
        _logger?.LogDebug("Scene renderer disposed");
    }
}
