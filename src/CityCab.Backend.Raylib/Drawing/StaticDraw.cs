using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>One piece of static geometry for <see cref="SceneRenderer.RebuildStatic"/>: a mesh placed in the world with a material.</summary>
public readonly record struct StaticDraw(Mesh Mesh, Material Material, Matrix4x4 LocalToWorld);
