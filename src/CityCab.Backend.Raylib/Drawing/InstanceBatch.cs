using System.Numerics;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// The instances of one (mesh, material, handedness) submitted in a pass, and the GPU buffer
/// they are streamed through. A pooled batch holds one mesh in up to a palette's worth of opaque
/// untextured materials: each instance carries its material's palette slot in the otherwise
/// unused projective element (M14) of its matrix, and the shader reads the colour from there.
/// The matrix array and the buffer grow by doubling and never shrink, so a steady scene
/// allocates nothing. Main thread only.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    private Matrix4x4[] _matrices = new Matrix4x4[16];
    private uint _buffer;
    private int _bufferCapacity;
    private int _generation;

    private readonly Material[]? _colors;
    private Material? _lastColor;
    private int _lastSlot;

    /// <summary>A batch of one material, or with <paramref name="pooled"/> a pooled one whose <paramref name="material"/> only gives the unlit flag.</summary>
    internal InstanceBatch(Mesh mesh, Material material, bool mirrored, bool pooled = false)
    {
        Mesh = mesh;
        Material = material;
        Mirrored = mirrored;
        _colors = pooled ? new Material[LitShader.PaletteSize] : null;
    }

    /// <summary>True for a batch of several opaque untextured materials by palette slot.</summary>
    internal bool Pooled => _colors is not null;

    /// <summary>This pass's materials of a pooled batch, by slot.</summary>
    internal ReadOnlySpan<Material> Colors => _colors.AsSpan(0, ColorCount);

    internal int ColorCount { get; private set; }

    /// <summary>The palette slot of <paramref name="material"/> in this pooled batch, adding it; -1 when the palette is full.</summary>
    internal int SlotOf(Material material)
    {
        if (ReferenceEquals(material, _lastColor))
        {
            return _lastSlot;
        }
        Material[] colors = _colors!;
        int slot = -1;
        for (int i = 0; i < ColorCount; i++)
        {
            if (ReferenceEquals(colors[i], material))
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            if (ColorCount == colors.Length)
            {
                return -1;
            }
            slot = ColorCount++;
            colors[slot] = material;
        }
        _lastColor = material;
        _lastSlot = slot;
        return slot;
    }

    /// <summary>Adds an instance of a pooled batch in the material of <paramref name="slot"/>.</summary>
    internal void Add(in Matrix4x4 localToWorld, int slot)
    {
        Matrix4x4 tagged = localToWorld;
        tagged.M14 = slot;
        Add(tagged);
    }

    internal Mesh Mesh { get; }
    internal Material Material { get; }
    /// <summary>True for transforms with a negative determinant: their faces wind the other way.</summary>
    internal bool Mirrored { get; }
    internal int Count { get; private set; }
    internal int LastUsedPass { get; set; }

    internal void Add(in Matrix4x4 localToWorld)
    {
        if (Count == _matrices.Length)
        {
            Array.Resize(ref _matrices, _matrices.Length * 2);
        }
        _matrices[Count++] = localToWorld;
    }

    internal void Clear()
    {
        Count = 0;
        if (_colors is not null)
        {
            // Let go of the pass's materials, so a finished scene's are not held.
            Array.Clear(_colors, 0, ColorCount);
            ColorCount = 0;
            _lastColor = null;
        }
    }

    /// <summary>This pass's matrices.</summary>
    internal ReadOnlySpan<Matrix4x4> Matrices => _matrices.AsSpan(0, Count);

    /// <summary>
    /// Copies this pass's matrices into the instance buffer and returns it. System.Numerics
    /// stores a row-vector matrix row by row, which is exactly the column-by-column layout a
    /// GLSL mat4 attribute reads, so the matrices go up unchanged.
    /// </summary>
    internal uint Upload()
    {
        if (_buffer != 0 && !RaylibContext.IsCurrent(_generation))
        {
            _buffer = 0;
        }
        if (_buffer == 0 || _bufferCapacity < Count)
        {
            if (_buffer != 0)
            {
                Rlgl.UnloadVertexBuffer(_buffer);
            }
            _bufferCapacity = Math.Max(_bufferCapacity, _matrices.Length);
            _buffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity * sizeof(Matrix4x4), true);
            _generation = RaylibContext.Generation;
        }
        fixed (Matrix4x4* data = _matrices)
        {
            Rlgl.UpdateVertexBuffer(_buffer, data, Count * sizeof(Matrix4x4), 0);
        }
        return _buffer;
    }

    public void Dispose()
    {
        if (_buffer != 0 && RaylibContext.IsCurrent(_generation))
        {
            Rlgl.UnloadVertexBuffer(_buffer);
        }
        _buffer = 0;
    }
}
