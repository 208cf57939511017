using System.Numerics;

namespace CityCab.Game.Content.City;

/// <summary>
/// One straight two-way road between two junction points (road-surface height in Y). Traffic keeps
/// right: each direction has <see cref="lanes"/> lanes, the first <see cref="laneOffset"/> from the
/// centre line, further ones <see cref="laneSpacing"/> apart.
/// </summary>
public readonly record struct RoadSpec(Vector3 a, Vector3 b, float halfWidth, float laneOffset, int lanes = 1, float laneSpacing = 3.8f)
{
    public bool isFlat => MathF.Abs(a.Y - b.Y) < 0.01f;
}
