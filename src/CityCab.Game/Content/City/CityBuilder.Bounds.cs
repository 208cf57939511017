using System.Numerics;

namespace CityCab.Game.Content.City;

public sealed partial class CityBuilder
{
    /// <summary>Raised ground whose edge comes this close to the city's edge is carried on out to it.</summary>
    private const float EdgeReach = 8f;

    /// <summary>Length of one piece of the barrier, each as high as the ground beside it needs.</summary>
    private const float BarrierPiece = 5f;

    /// <summary>
    /// The city's edge: the plateau and the terraces near it carried out to it (no gap to fall into
    /// between them and the barrier), the barrier all round, railings along the drops off raised
    /// ground inside it, and plain ground beyond out to the horizon.
    /// </summary>
    private void BuildBounds()
    {
        PavedArea p = CityRoads.plateau;
        foreach ((float x0, float x1, float z0, float z1) in EdgeStrips(p))
        {
            GroundTiles(x0, x1, z0, z1, p.top, p.bottom);
        }
        foreach (PavedArea area in CityRoads.areas)
        {
            foreach ((float x0, float x1, float z0, float z1) in EdgeStrips(area))
            {
                float h = area.top - area.bottom;
                Box(area.name, CityPalette.sidewalk, new Vector3((x0 + x1) * 0.5f, area.bottom + h * 0.5f, (z0 + z1) * 0.5f),
                    Quaternion.Identity, new Vector3(x1 - x0, h, z1 - z0), RoadTag);
            }
        }
        const float x0b = CityBounds.MinX, x1b = CityBounds.MaxX, z0b = CityBounds.MinZ, z1b = CityBounds.MaxZ;
        Barrier(new Vector3(x0b, 0f, z0b), new Vector3(x1b, 0f, z0b), -Vector3.UnitZ);
        Barrier(new Vector3(x1b, 0f, z0b), new Vector3(x1b, 0f, z1b), Vector3.UnitX);
        Barrier(new Vector3(x1b, 0f, z1b), new Vector3(x0b, 0f, z1b), Vector3.UnitZ);
        Barrier(new Vector3(x0b, 0f, z1b), new Vector3(x0b, 0f, z0b), -Vector3.UnitX);

        Railings(p);
        foreach (PavedArea area in CityRoads.areas)
        {
            if (area.top > CityRoads.LowRoad + 1f)
            {
                Railings(area);
            }
        }

        const float far = CityBounds.Horizon, top = CityRoads.LowRoad - GroundDrop - 0.3f;
        OuterGround(x0b - far, x0b - 0.5f, z0b - far, z1b + far, top);
        OuterGround(x1b + 0.5f, x1b + far, z0b - far, z1b + far, top);
        OuterGround(x0b - 0.5f, x1b + 0.5f, z1b + 0.5f, z1b + far, top);
        OuterGround(x0b - 0.5f, x1b + 0.5f, z0b - far, z0b - 0.5f, top);
    }

    /// <summary><paramref name="area"/> carried out to every edge of the city it comes within <see cref="EdgeReach"/> of.</summary>
    private static PavedArea Reach(PavedArea area) => area with
    {
        minX = area.minX < CityBounds.MinX + EdgeReach ? CityBounds.MinX : area.minX,
        maxX = area.maxX > CityBounds.MaxX - EdgeReach ? CityBounds.MaxX : area.maxX,
        minZ = area.minZ < CityBounds.MinZ + EdgeReach ? CityBounds.MinZ : area.minZ,
        maxZ = area.maxZ > CityBounds.MaxZ - EdgeReach ? CityBounds.MaxZ : area.maxZ,
    };

    /// <summary>The strips between <paramref name="area"/> and its <see cref="Reach"/>: east and west full depth, north and south between them.</summary>
    private static IEnumerable<(float x0, float x1, float z0, float z1)> EdgeStrips(PavedArea area)
    {
        PavedArea r = Reach(area);
        if (r.maxX > area.maxX)
        {
            yield return (area.maxX, r.maxX, r.minZ, r.maxZ);
        }
        if (r.minX < area.minX)
        {
            yield return (r.minX, area.minX, r.minZ, r.maxZ);
        }
        if (r.maxZ > area.maxZ)
        {
            yield return (area.minX, area.maxX, area.maxZ, r.maxZ);
        }
        if (r.minZ < area.minZ)
        {
            yield return (area.minX, area.maxX, r.minZ, area.minZ);
        }
    }

    /// <summary>The top of the ground just inside the edge at (x, z), with raised ground carried out to the edge.</summary>
    private static float EdgeSurface(float x, float z)
    {
        float top = Reach(CityRoads.plateau).Contains(x, z) ? CityRoads.HighRoad : CityRoads.LowRoad;
        foreach (PavedArea area in CityRoads.areas)
        {
            if (Reach(area).Contains(x, z))
            {
                top = MathF.Max(top, area.top);
            }
        }
        return top;
    }

    /// <summary>
    /// One side of the barrier from <paramref name="a"/> to <paramref name="b"/> (heights ignored), its
    /// inner face on that line and the wall outside it (<paramref name="outward"/>). Pieces as high as
    /// the ground inside needs are merged where they share a height. Untagged: running into it is a crash.
    /// </summary>
    private void Barrier(Vector3 a, Vector3 b, Vector3 outward)
    {
        const float thickness = 1f, bottom = CityRoads.LowRoad - 1.5f;
        Vector3 dir = b - a;
        float length = dir.Length();
        dir /= length;
        int pieces = (int)MathF.Ceiling(length / BarrierPiece);
        float step = length / pieces;
        float runStart = 0f, runTop = float.NaN;
        for (int i = 0; i <= pieces; i++)
        {
            float pieceTop = float.NaN;
            if (i < pieces)
            {
                pieceTop = float.NegativeInfinity;
                for (int s = 0; s <= 2; s++)
                {
                    // Sampled a little way in, so that the ground the wall stands beside decides.
                    Vector3 q = a + dir * (i * step + s * step * 0.5f) - outward * 1f;
                    pieceTop = MathF.Max(pieceTop, EdgeSurface(q.X, q.Z) + CityBounds.BarrierHeight);
                }
            }
            if (i > 0 && (i == pieces || pieceTop != runTop))
            {
                float runEnd = i * step;
                // Each run reaches a wall's thickness past its ends, so the corners close.
                Vector3 c = a + dir * ((runStart + runEnd) * 0.5f) + outward * (thickness * 0.5f);
                float h = runTop - bottom;
                Box("Barrier", CityPalette.kerb, new Vector3(c.X, bottom + h * 0.5f, c.Z), Facing(dir),
                    new Vector3(thickness, h, runEnd - runStart + 2f * thickness), "");
                runStart = runEnd;
            }
            runTop = pieceTop;
        }
    }

    private void OuterGround(float x0, float x1, float z0, float z1, float top)
    {
        Box("Countryside", CityPalette.grass, new Vector3((x0 + x1) * 0.5f, top - 0.5f, (z0 + z1) * 0.5f), Quaternion.Identity,
            new Vector3(x1 - x0, 1f, z1 - z0), RoadTag);
    }

    /// <summary>
    /// Solid railings along each side of raised <paramref name="area"/> that drops to lower ground:
    /// not where it is carried out to the barrier, and not where a road at its height meets it.
    /// </summary>
    private void Railings(PavedArea area)
    {
        PavedArea r = Reach(area);
        if (r.minX == area.minX)
        {
            RailingSide(area, new Vector3(area.minX, 0f, area.minZ), new Vector3(area.minX, 0f, area.maxZ), -Vector3.UnitX);
        }
        if (r.maxX == area.maxX)
        {
            RailingSide(area, new Vector3(area.maxX, 0f, area.minZ), new Vector3(area.maxX, 0f, area.maxZ), Vector3.UnitX);
        }
        if (r.minZ == area.minZ)
        {
            RailingSide(area, new Vector3(area.minX, 0f, area.minZ), new Vector3(area.maxX, 0f, area.minZ), -Vector3.UnitZ);
        }
        if (r.maxZ == area.maxZ)
        {
            RailingSide(area, new Vector3(area.minX, 0f, area.maxZ), new Vector3(area.maxX, 0f, area.maxZ), Vector3.UnitZ);
        }
    }

    /// <summary>Railing runs along one side from <paramref name="a"/> to <paramref name="b"/>, broken wherever a road leads off it.</summary>
    private void RailingSide(PavedArea area, Vector3 a, Vector3 b, Vector3 outward)
    {
        const float thickness = 0.3f, height = 1f;
        float length = Vector3.Distance(a, b);
        Vector3 dir = (b - a) / length;
        // Looked for just outside the edge: a road there at about this height is a way off.
        ClosedRuns(a, b, m => !RoadAt(m.X + outward.X * 0.6f, m.Z + outward.Z * 0.6f, area.top), (from, to) =>
        {
            Vector3 c = a + dir * ((from + to) * 0.5f * length) - outward * (thickness * 0.5f);
            Box("Railing", CityPalette.metal, new Vector3(c.X, area.top + height * 0.5f, c.Z), Facing(dir),
                new Vector3(thickness, height, (to - from) * length), "");
        });
    }

    /// <summary>True when a road's or a junction's surface lies at (x, z) within a metre or so of <paramref name="height"/>.</summary>
    private bool RoadAt(float x, float z, float height)
    {
        foreach (CityJunction j in lanes.junctions)
        {
            if (MathF.Abs(j.position.Y - height) >= 1.2f)
            {
                continue;
            }
            // The pad is square to its first road and never wider than its clearance or widest road.
            RoadSpec first = CityRoads.roads[j.roads[0]];
            Vector3 along = Vector3.Normalize(Flat(first.b - first.a)), across = CityLanes.RightOf(along), d = new(x - j.position.X, 0f, z - j.position.Z);
            float half = (j.clearance > 0f ? j.clearance : MaxHalfWidth(j)) + 0.3f;
            if (MathF.Abs(Vector3.Dot(d, along)) <= half && MathF.Abs(Vector3.Dot(d, across)) <= half)
            {
                return true;
            }
        }
        foreach (RoadSpec road in CityRoads.roads)
        {
            Vector2 a = new(road.a.X, road.a.Z), ab = new Vector2(road.b.X, road.b.Z) - a, p = new(x, z);
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            if (Vector2.Distance(a + ab * t, p) <= road.halfWidth + 0.3f && MathF.Abs(road.a.Y + (road.b.Y - road.a.Y) * t - height) < 1.2f)
            {
                return true;
            }
        }
        return false;
    }
}
