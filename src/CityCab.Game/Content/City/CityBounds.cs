using System.Numerics;

namespace CityCab.Game.Content.City;

/// <summary>
/// The edge of the playable city: the rectangle of the map's ground, walled all round by a barrier
/// the taxi cannot cross, with plain ground beyond it out to the horizon. Below <see cref="Floor"/>
/// nothing of the city stands, so a taxi found there has fallen out of it.
/// </summary>
public static class CityBounds
{
    public const float MinX = CityRoads.MinX, MaxX = CityRoads.MaxX, MinZ = CityRoads.MinZ, MaxZ = CityRoads.MaxZ;

    /// <summary>Lower than the underpass deck by a good margin.</summary>
    public const float Floor = CityRoads.DeckRoad - 15f;

    /// <summary>How far above the ground beside it the barrier stands.</summary>
    public const float BarrierHeight = 1.4f;

    /// <summary>How far the plain ground reaches beyond the barrier, every way.</summary>
    public const float Horizon = 1500f;

    /// <summary>True when <paramref name="p"/> lies inside the barrier and above the floor.</summary>
    public static bool Contains(Vector3 p) => p.X > MinX && p.X < MaxX && p.Z > MinZ && p.Z < MaxZ && p.Y > Floor;
}
