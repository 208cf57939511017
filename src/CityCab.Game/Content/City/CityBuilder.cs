using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Content.City;

/// <summary>
/// Creates the city's objects in a scene from <see cref="CityRoads"/>: roads (tagged "Road"), ground,
/// districts, sidewalks, buildings, trees, street lights, traffic signals with their volumes, the
/// fuel and repair stations, the taxi rank, railings along every drop off raised ground, and the
/// barrier round it all (<see cref="CityBounds"/>). Everything that never moves is static and shares
/// the palette's materials, so the backend merges it into a few chunks. Main thread, once per scene
/// build; allocates freely and takes some tens of milliseconds.
/// </summary>
public sealed partial class CityBuilder
{
    public const string RoadTag = "Road";
    private const float RoadThickness = 0.4f;

    /// <summary>How far above the ground a raised road's piece must reach before it gets parapets.</summary>
    private const float ParapetMinHeight = 1.2f;
    private const float GroundDrop = 0.02f;

    private readonly Scene _scene;
    private readonly GameRandom _random;
    private Transform _root = null!;

    /// <param name="scene">The scene the city is built into.</param>
    /// <param name="seed">Seeds the dressing (buildings, trees), so the same seed gives the same city.</param>
    public CityBuilder(Scene scene, int seed = 1234)
    {
        _scene = scene ?? throw new ArgumentNullException(nameof(scene));
        _random = new GameRandom(seed);
        lanes = new CityLanes(CityRoads.roads);
    }

    /// <summary>The junctions and the lane graph the traffic drives on.</summary>
    public CityLanes lanes { get; }

    /// <summary>The parent of every city object; valid after <see cref="Build"/>.</summary>
    public Transform root => _root;

    /// <summary>One signal per approach of each signalised junction; filled by <see cref="Build"/>.</summary>
    public List<TrafficSignal> signals { get; } = [];

    /// <summary>The "FuelHere" and "RepairHere" trigger volumes.</summary>
    public List<BoxCollider> fuelVolumes { get; } = [];
    public List<BoxCollider> repairVolumes { get; } = [];

    /// <summary>How many static renderers and solid colliders the city was built with.</summary>
    public int staticRenderers { get; private set; }
    public int staticColliders { get; private set; }

    /// <summary>Every tree crown as (centre x, y, z, radius), for the follow camera to keep out of; filled by <see cref="Build"/>.</summary>
    public List<Vector4> crowns { get; } = [];

    /// <summary>The taxi rank pad at the drop position.</summary>
    public GameObject? rank { get; private set; }

    /// <summary>Creates the whole city under one root object and returns that root.</summary>
    public Transform Build()
    {
        _root = _scene.CreateGameObject("City").transform;
        _root.gameObject.isStatic = true;
        BuildRoads();
        BuildGround();
        BuildAreas();
        BuildSidewalks();
        BuildSignals();
        BuildStations();
        BuildRank();
        BuildBuildings();
        BuildStreetFurniture();
        BuildBounds();
        return _root;
    }

    /// <summary>Yaw and pitch (degrees) that turn +Z onto <paramref name="direction"/>.</summary>
    public static Quaternion Facing(Vector3 direction)
    {
        Vector3 d = Vector3.Normalize(direction);
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
        return EulerAngles.ToQuaternion(pitch, yaw, 0f);
    }

    private void BuildRoads()
    {
        foreach (RoadSpec road in CityRoads.roads)
        {
            float extend = road.isFlat ? 0f : 0.3f;
            SegmentBox("Road", CityPalette.asphalt, road.a, road.b, road.halfWidth * 2f, RoadThickness, 0f, extend, RoadTag);
            Supports(road);
            if (road.isFlat)
            {
                Markings(road);
            }
        }
        // Junction pads fill the square where flat roads cross; slope changes get none (they would leave a lip).
        foreach (CityJunction j in lanes.junctions)
        {
            if (j.roads.Count == 1)
            {
                DeadEnd(j, CityRoads.roads[j.roads[0]]);
                continue;
            }
            if (!j.roads.TrueForAll(r => CityRoads.roads[r].isFlat))
            {
                continue;
            }
            bool raised = j.position.Y - GroundUnder(j.position.X, j.position.Z) > 0.5f;
            // A raised crossing is paved out to its clearance: turning cars cut its corners, and off a
            // bridge there is no ground beside the road to catch a wheel.
            float size = (j.clearance > 0f ? j.clearance - (raised ? 0f : 1f) : MaxHalfWidth(j)) * 2f;
            RoadSpec first = CityRoads.roads[j.roads[0]];
            Quaternion rot = Facing(Flat(first.b - first.a));
            Box("Junction", CityPalette.asphalt, j.position - new Vector3(0, RoadThickness * 0.5f + 0.005f, 0), rot,
                new Vector3(size, RoadThickness, size), RoadTag);
            if (raised)
            {
                PadWalls(j, rot, size * 0.5f);
            }
        }
        foreach (BendFillet fillet in CityRoads.fillets)
        {
            Fillet(fillet);
        }
    }

    /// <summary>
    /// The paving of a fillet: a box along its long side reaching back to the corner, a little below
    /// the roads' tops so that where it runs under them they stay the surface, down to the ground
    /// beneath; and a parapet along the long side.
    /// </summary>
    private void Fillet(BendFillet fillet)
    {
        Vector3 a = fillet.alongFirst, b = fillet.alongSecond, side = Flat(b - a);
        float length = side.Length();
        side /= length;
        Vector3 toCorner = Flat(fillet.corner - a);
        Vector3 inward = Vector3.Normalize(toCorner - (side * Vector3.Dot(toCorner, side)));
        float reach = Vector3.Dot(toCorner, inward);
        float top = fillet.corner.Y - 0.02f, bottom = GroundUnder(fillet.corner.X, fillet.corner.Z) - 0.5f;
        Vector3 centre = ((a + b) * 0.5f) + (inward * (reach * 0.5f));
        Box("Fillet", CityPalette.asphalt, new Vector3(centre.X, (top + bottom) * 0.5f, centre.Z), Facing(side),
            new Vector3(reach + 0.4f, top - bottom, length), RoadTag);
        Vector3 wall = -inward * 0.2f;
        SegmentBox("Parapet", CityPalette.kerb, a + wall, b + wall, 0.4f, 1.3f, 0.9f, 0.3f, "");
    }

    /// <summary>
    /// The part of a wall from <paramref name="a"/> to <paramref name="b"/> (as fractions of it) that lies
    /// outside every fillet: a wall along a fillet's edge stops where the fillet begins. False when none does.
    /// </summary>
    private static bool WallOutsideFillets(Vector3 a, Vector3 b, out float from, out float to)
    {
        from = 0f;
        to = 1f;
        Vector3 d = Flat(b - a);
        float length2 = d.LengthSquared();
        foreach (BendFillet f in CityRoads.fillets)
        {
            foreach (Vector3 end in (ReadOnlySpan<Vector3>)[f.alongFirst, f.alongSecond])
            {
                // The wall runs along this edge of the fillet when it is parallel and passes by the corner, at its height.
                Vector3 edge = Vector3.Normalize(Flat(end - f.corner));
                if (MathF.Abs(Vector3.Dot(edge, d)) < 0.99f * MathF.Sqrt(length2) || DistanceToLine(a, d, f.corner) > 0.8f
                    || MathF.Abs(a.Y - f.corner.Y) > 1.5f)
                {
                    continue;
                }
                float tc = Vector3.Dot(Flat(f.corner - a), d) / length2, te = Vector3.Dot(Flat(end - a), d) / length2;
                // Cut from the corner along the edge and on beyond the corner, where the other road's wall took over.
                if (te > tc)
                {
                    from = MathF.Max(from, te);
                }
                else
                {
                    to = MathF.Min(to, te);
                }
            }
        }
        return to - from > 1e-3f;
    }

    private static float DistanceToLine(Vector3 a, Vector3 d, Vector3 p)
    {
        Vector3 w = Flat(p - a);
        return (w - (d * (Vector3.Dot(w, d) / d.LengthSquared()))).Length();
    }

    /// <summary>Walls along the sides of a raised junction pad that no road leaves by (the outside of a bend or a tee) and no terrace at its height adjoins.</summary>
    private void PadWalls(CityJunction j, Quaternion rot, float half)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot), right = Vector3.Transform(Vector3.UnitX, rot);
        foreach (Vector3 side in new[] { forward, -forward, right, -right })
        {
            bool open = false;
            foreach (int r in j.roads)
            {
                RoadSpec road = CityRoads.roads[r];
                Vector3 other = Vector3.DistanceSquared(road.a, j.position) < 1e-4f ? road.b : road.a;
                open |= Vector3.Dot(Vector3.Normalize(Flat(other - j.position)), side) > 0.9f;
            }
            // A terrace at the pad's own height beyond that side is no drop either.
            open |= LevelAreaAt(j.position + side * (half + 1.2f));
            if (!open)
            {
                Vector3 along = Vector3.Cross(Vector3.UnitY, side);
                Box("Parapet", CityPalette.kerb, j.position + side * (half + 0.2f) + new Vector3(0, 0.25f, 0), Facing(along),
                    new Vector3(0.4f, 1.3f, half * 2f + 0.8f), "");
            }
        }
    }

    /// <summary>
    /// A square pad past a dead end, where cars turn round; walled on its three open sides when it
    /// stands above the ground.
    /// </summary>
    private void DeadEnd(CityJunction j, RoadSpec road)
    {
        Vector3 inward = Vector3.DistanceSquared(road.a, j.position) < 1e-4f ? road.b - road.a : road.a - road.b;
        Vector3 dir = -Vector3.Normalize(Flat(inward));
        Quaternion rot = Facing(dir);
        float hw = road.halfWidth;
        Vector3 centre = j.position + dir * (hw * 0.5f);
        Box("Junction", CityPalette.asphalt, centre - new Vector3(0, RoadThickness * 0.5f + 0.005f, 0), rot,
            new Vector3(hw * 2f, RoadThickness, hw), RoadTag);
        if (j.position.Y - GroundUnder(j.position.X, j.position.Z) < 0.5f)
        {
            return;
        }
        Vector3 right = CityLanes.RightOf(dir), lift = new(0, 0.9f - 0.65f, 0);
        Box("Parapet", CityPalette.kerb, j.position + dir * (hw + 0.2f) + lift, rot, new Vector3(hw * 2f + 0.8f, 1.3f, 0.4f), "");
        foreach (float side in new[] { -1f, 1f })
        {
            Box("Parapet", CityPalette.kerb, centre + right * side * (hw + 0.2f) + lift, rot, new Vector3(0.4f, 1.3f, hw), "");
        }
    }

    /// <summary>
    /// What carries a road off the ground: piers under a bridge (both ends well above the ground), an
    /// embankment wedge under a ramp or a low terrace road, and parapets along both.
    /// </summary>
    private void Supports(RoadSpec road)
    {
        float groundA = GroundUnder(road.a.X, road.a.Z), groundB = GroundUnder(road.b.X, road.b.Z);
        float aboveA = road.a.Y - groundA, aboveB = road.b.Y - groundB;
        if (aboveA < 0.5f && aboveB < 0.5f)
        {
            return;
        }
        if (aboveA > 8f && aboveB > 8f)
        {
            Piers(road.a, road.b, road.halfWidth);
        }
        else
        {
            // The wedge reaches the lower ground under the high end and sinks out of sight at the low one.
            float depth = MathF.Max(road.a.Y, road.b.Y) - MathF.Min(groundA, groundB) + 1f;
            // Solid like the piers: its sides are walls to a car beside the ramp, and to the camera.
            SegmentBox("Embankment", CityPalette.retaining, road.a, road.b, road.halfWidth * 2f - 0.2f, depth, -RoadThickness, 0f, "");
        }
        // The first pieces of a ramp, within a step's height of the ground, have no parapet: walls
        // there stood in the mouth of the ramp and caught a taxi turning in from a side street.
        if (MathF.Max(aboveA, aboveB) >= ParapetMinHeight)
        {
            Parapets(road);
        }
    }

    /// <summary>The ground height at (x, z), counting the floor of the underpass trench.</summary>
    private static float GroundUnder(float x, float z) =>
        x > CityRoads.PromenadeMinX && x < CityRoads.PromenadeMaxX && z > -110f && z < 60f ? CityRoads.DeckRoad : CityRoads.GroundAt(x, z);

    /// <summary>
    /// Solid walls along both edges of a raised road (untagged: running into one is a crash). Each
    /// stops short of any road that meets this one at an angle, so that no wall stands across a lane
    /// of a bend or a crossing; a road that carries straight on gets the wall continued by its own.
    /// </summary>
    private void Parapets(RoadSpec road)
    {
        Vector3 d = road.b - road.a;
        float length = d.Length();
        float trimA = CrossingHalfWidth(road.a, road), trimB = CrossingHalfWidth(road.b, road);
        if (length - trimA - trimB < 0.5f)
        {
            return;
        }
        Vector3 a = road.a + d * (trimA / length), b = road.b - d * (trimB / length);
        Vector3 right = CityLanes.RightOf(d);
        foreach (float side in new[] { -1f, 1f })
        {
            Vector3 o = right * side * (road.halfWidth + 0.2f);
            if (WallOutsideFillets(a + o, b + o, out float from, out float to))
            {
                ParapetSide(Vector3.Lerp(a + o, b + o, from), Vector3.Lerp(a + o, b + o, to), right * side);
            }
        }
    }

    /// <summary>
    /// One parapet from <paramref name="a"/> to <paramref name="b"/>, left open wherever a paved area at the
    /// road's own height lies just beyond it: a terrace the road runs along is its sidewalk, not a drop, and
    /// a wall there would shut the passengers waiting on it off from the road.
    /// </summary>
    private void ParapetSide(Vector3 a, Vector3 b, Vector3 outward) =>
        ClosedRuns(a, b, m => !LevelAreaAt(m + outward * 1f), (from, to) =>
            SegmentBox("Parapet", CityPalette.kerb, Vector3.Lerp(a, b, from), Vector3.Lerp(a, b, to), 0.4f, 1.3f, 0.9f, 0f, ""));

    /// <summary>
    /// Walks <paramref name="a"/> to <paramref name="b"/> in pieces of about a metre and hands <paramref name="run"/>
    /// each stretch of consecutive pieces whose midpoint <paramref name="closedAt"/> says must be walled, as
    /// fractions of the way from a to b. Build time only.
    /// </summary>
    private static void ClosedRuns(Vector3 a, Vector3 b, Func<Vector3, bool> closedAt, Action<float, float> run)
    {
        int pieces = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b)));
        float runStart = -1f;
        for (int i = 0; i <= pieces; i++)
        {
            bool closed = i < pieces && closedAt(Vector3.Lerp(a, b, (i + 0.5f) / pieces));
            if (closed && runStart < 0f)
            {
                runStart = (float)i / pieces;
            }
            else if (!closed && runStart >= 0f)
            {
                run(runStart, (float)i / pieces);
                runStart = -1f;
            }
        }
    }

    /// <summary>True when a raised paved area covers (x, z) of <paramref name="p"/> with its top within a kerb or so of p's height.</summary>
    private static bool LevelAreaAt(Vector3 p)
    {
        foreach (PavedArea area in CityRoads.areas)
        {
            if (area.Contains(p.X, p.Z) && MathF.Abs(area.top - p.Y) < 0.5f)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How far a wall keeps back from <paramref name="end"/>: clear of any road meeting <paramref name="road"/> there at an angle and of the crossing's turns; 0 if none.</summary>
    private float CrossingHalfWidth(Vector3 end, RoadSpec road)
    {
        Vector3 dir = Vector3.Normalize(Flat(road.b - road.a));
        CityJunction j = lanes.JunctionAt(end);
        float trim = 0f;
        foreach (int r in j.roads)
        {
            RoadSpec other = CityRoads.roads[r];
            if (other != road && MathF.Abs(Vector3.Dot(dir, Vector3.Normalize(Flat(other.b - other.a)))) < 0.99f)
            {
                // Turning cars cut the corners anywhere inside the crossing's clearance.
                trim = MathF.Max(trim, MathF.Max(other.halfWidth + 0.6f, j.clearance + 0.5f));
            }
        }
        return trim;
    }

    private void Piers(Vector3 a, Vector3 b, float halfWidth)
    {
        float length = Vector3.Distance(a, b);
        int count = Math.Max(1, (int)(length / 18f));
        for (int i = 0; i <= count; i++)
        {
            Vector3 p = Vector3.Lerp(a, b, i / (float)count);
            float ground = GroundUnder(p.X, p.Z);
            float h = p.Y - RoadThickness - ground;
            if (h < 1f)
            {
                continue;
            }
            // Wide across the road, thin along it, so that none pokes up through a ramp beside it.
            Box("Pier", CityPalette.retaining, new Vector3(p.X, ground + h * 0.5f, p.Z), Facing(Flat(b - a)),
                new Vector3(halfWidth * 1.2f, h, 1.6f), "");
        }
    }

    private void Markings(RoadSpec road)
    {
        Vector3 dir = Flat(road.b - road.a);
        float length = dir.Length();
        dir /= length;
        Quaternion rot = Facing(dir);
        float trim = 8f;
        Vector3 right = CityLanes.RightOf(dir);
        float lift = 0.01f;
        // The centre line: dashes on small streets, a solid double line on the avenue.
        for (float s = trim; s < length - trim; s += 9f)
        {
            Vector3 p = road.a + dir * (s + 1.5f) + new Vector3(0, lift, 0);
            if (road.lanes > 1)
            {
                continue;
            }
            Box("Marking", CityPalette.marking, p, rot, new Vector3(0.22f, 0.02f, 3f), null, CityMeshes.decal);
        }
        if (road.lanes > 1 && length > 2f * trim)
        {
            Vector3 mid = (road.a + road.b) * 0.5f + new Vector3(0, lift, 0);
            foreach (float side in new[] { -0.2f, 0.2f })
            {
                Box("Marking", CityPalette.rankYellow, mid + right * side, rot, new Vector3(0.16f, 0.02f, length - 2f * trim), null, CityMeshes.decal);
            }
            foreach (float side in new[] { -1f, 1f })
            {
                float off = road.laneOffset + road.laneSpacing * 0.5f;
                for (float s = trim; s < length - trim; s += 9f)
                {
                    Vector3 p = road.a + dir * (s + 1.5f) + right * side * off + new Vector3(0, lift, 0);
                    Box("Marking", CityPalette.marking, p, rot, new Vector3(0.18f, 0.02f, 3f), null, CityMeshes.decal);
                }
            }
        }
    }

    private void BuildGround()
    {
        const float x0 = CityRoads.MinX, x1 = CityRoads.MaxX, z0 = CityRoads.MinZ, z1 = CityRoads.MaxZ;
        const float hx0 = CityRoads.PromenadeMinX, hx1 = CityRoads.PromenadeMaxX;
        float plateauX = CityRoads.plateau.minX;
        // Old town: everything but the trench strip of the underpass, west of the plateau.
        GroundTiles(x0, hx0, z0, z1, CityRoads.LowRoad);
        GroundTiles(hx0, hx1, z0, -110f, CityRoads.LowRoad);
        GroundTiles(hx0, hx1, 60f, z1, CityRoads.LowRoad);
        GroundTiles(hx1, x1, z0, CityRoads.plateau.minZ, CityRoads.LowRoad);
        GroundTiles(hx1, plateauX, CityRoads.plateau.minZ, z1, CityRoads.LowRoad);
        // The plateau: ground slabs standing on a retaining wall.
        GroundTiles(plateauX, CityRoads.plateau.maxX, CityRoads.plateau.minZ, CityRoads.plateau.maxZ, CityRoads.HighRoad,
            CityRoads.plateau.bottom);
        // The trench of the underpass: its walls.
        foreach (float x in new[] { hx0 - 0.25f, hx1 + 0.25f })
        {
            // The top stays under the slabs of the roads that bridge the trench; the ground's edge hides the rest.
            float top = CityRoads.LowRoad - RoadThickness - 0.05f;
            float h = top - CityRoads.DeckRoad + 1f;
            Box("TrenchWall", CityPalette.retaining, new Vector3(x, top - h * 0.5f, -25f), Quaternion.Identity,
                new Vector3(0.5f, h, 170f), "");
        }
        // The strips between the trench's carriageway and its walls are paved flush with the road: a
        // wheel that dropped into the slot wedged the taxi against the wall at the foot of a ramp.
        float mid = (hx0 + hx1) * 0.5f;
        foreach (RoadSpec road in CityRoads.roads)
        {
            float verge = (hx1 - hx0) * 0.5f - road.halfWidth;
            bool inTrench = MathF.Abs(road.a.X - mid) < 0.01f && MathF.Abs(road.b.X - mid) < 0.01f
                && MathF.Min(road.a.Z, road.b.Z) >= -110f - 0.01f && MathF.Max(road.a.Z, road.b.Z) <= 60f + 0.01f;
            if (!inTrench || verge < 0.01f)
            {
                continue;
            }
            Vector3 right = CityLanes.RightOf(road.b - road.a);
            foreach (float side in new[] { -1f, 1f })
            {
                Vector3 o = right * side * (road.halfWidth + verge * 0.5f);
                SegmentBox("TrenchVerge", CityPalette.sidewalk, road.a + o, road.b + o, verge, RoadThickness, 0f, 0f, RoadTag);
            }
        }
    }

    private void GroundTiles(float x0, float x1, float z0, float z1, float top, float? bottom = null)
    {
        const float tile = 60f;
        float thickness = top - (bottom ?? top - 1f);
        int nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / tile)), nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / tile));
        float sx = (x1 - x0) / nx, sz = (z1 - z0) / nz;
        Material material = bottom is null ? CityPalette.lot : CityPalette.retaining;
        for (int i = 0; i < nx; i++)
        {
            for (int k = 0; k < nz; k++)
            {
                var c = new Vector3(x0 + (i + 0.5f) * sx, top - GroundDrop - thickness * 0.5f, z0 + (k + 0.5f) * sz);
                Box("Ground", material, c, Quaternion.Identity, new Vector3(sx, thickness, sz), RoadTag);
                if (bottom is not null)
                {
                    // A lawn-coloured skin on the plateau's top, so its walls can stay concrete.
                    Box("Ground", CityPalette.lot, c + new Vector3(0, thickness * 0.5f - 0.01f, 0), Quaternion.Identity,
                        new Vector3(sx, 0.04f, sz), null);
                }
            }
        }
    }

    private void BuildAreas()
    {
        foreach (PavedArea area in CityRoads.areas)
        {
            float h = area.top - area.bottom;
            var c = new Vector3((area.minX + area.maxX) * 0.5f, area.bottom + h * 0.5f, (area.minZ + area.maxZ) * 0.5f);
            Box(area.name, CityPalette.sidewalk, c, Quaternion.Identity, new Vector3(area.maxX - area.minX, h, area.maxZ - area.minZ), RoadTag);
        }
    }

    /// <summary>
    /// Creates one static box. <paramref name="tag"/> null: drawn only; "" an untagged solid collider;
    /// otherwise a solid collider with that tag.
    /// </summary>
    private GameObject Box(string name, Material material, Vector3 centre, Quaternion rotation, Vector3 size, string? tag,
        Mesh? mesh = null)
    {
        GameObject obj = _scene.CreateGameObject(name, _root);
        obj.isStatic = true;
        obj.transform.SetPositionAndRotation(centre, rotation);
        obj.transform.localScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh ?? Primitives.cube;
        renderer.material = material;
        staticRenderers++;
        if (tag is not null)
        {
            staticColliders++;
            if (tag.Length > 0)
            {
                obj.tag = tag;
            }
            obj.AddComponent<BoxCollider>();
        }
        return obj;
    }

    /// <summary>A box whose top face runs from a to b (raised by <paramref name="topOffset"/>), hanging down by thickness.</summary>
    private GameObject SegmentBox(string name, Material material, Vector3 a, Vector3 b, float width, float thickness,
        float topOffset, float extend, string? tag)
    {
        Vector3 d = b - a;
        float length = d.Length() + extend * 2f;
        Quaternion rot = Facing(d);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 centre = (a + b) * 0.5f + up * (topOffset - thickness * 0.5f);
        return Box(name, material, centre, rot, new Vector3(width, thickness, length), tag);
    }

    private static float MaxHalfWidth(CityJunction j)
    {
        float hw = 0f;
        foreach (int r in j.roads)
        {
            hw = MathF.Max(hw, CityRoads.roads[r].halfWidth);
        }
        return hw;
    }

    private static Vector3 Mid(RoadSpec road) => (road.a + road.b) * 0.5f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
