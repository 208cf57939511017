using System.Numerics;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// The instances of one (mesh, material, handedness) submitted in a pass, and the GPU buffer
/// they are streamed through. The matrix array and the buffer grow by doubling and never
/// shrink, so a steady scene allocates nothing. Main thread only.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    private Matrix4x4[] _matrices = new Matrix4x4[16];
    private uint _buffer;
    private int _bufferCapacity;
    private int _generation;

    internal InstanceBatch(Mesh mesh, Material material, bool mirrored)
    {
        Mesh = mesh;
        Material = material;
        Mirrored = mirrored;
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

    internal void Clear() => Count = 0;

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
