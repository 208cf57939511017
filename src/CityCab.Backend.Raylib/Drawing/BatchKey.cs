/*
 * Compares and hashes by object identity, so two meshes or materials with identical contents still
 * give different keys, and editing either object leaves its key valid.
 */
using System.Runtime.CompilerServices;
using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>Identity of an instanced batch: mesh and material by reference, plus handedness.</summary>
internal readonly struct BatchKey(Mesh mesh, Material material, bool mirrored) : IEquatable<BatchKey>
{
    private readonly Mesh _mesh = mesh;
    private readonly Material _material = material;
    private readonly bool _mirrored = mirrored;

    public bool Equals(BatchKey other) =>
        ReferenceEquals(_mesh, other._mesh) && ReferenceEquals(_material, other._material) && _mirrored == other._mirrored;

    public override bool Equals(object? obj) => obj is BatchKey other && Equals(other);

    /// <summary>
    /// Identity hashes bypass any GetHashCode override on Mesh or Material, keeping this consistent
    /// with Equals.
    /// </summary>
    public override int GetHashCode() =>
        HashCode.Combine(RuntimeHelpers.GetHashCode(_mesh), RuntimeHelpers.GetHashCode(_material), _mirrored);
}
