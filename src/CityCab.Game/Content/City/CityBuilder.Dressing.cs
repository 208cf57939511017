/*
 * Dresses the finished road layout with sidewalks, buildings, small parks, trees and street
 * lights. Roads supply the edges that sidewalks and furniture are measured from, and lots are
 * proposed on a grid and kept only if LotIsFree passes them. BuildBuildings fills the list of
 * clear spots that BuildStreetFurniture also reads, so it has to run first for trees and lamps to
 * keep off taxi starts and passengers. Sizes, places and materials come from one shared random
 * generator, so an added, removed or reordered draw changes what is built after it.
 */
using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Game.Content.City;

public sealed partial class CityBuilder
{
    private const float SidewalkWidth = 3f;
    /// <summary>
    /// The largest lot is 11.5 wide, which leaves 2.5 between neighbours, but jitter can bring two
    /// centres 3 closer. The pitch alone therefore does not keep lots apart; the footprint test
    /// does.
    /// </summary>
    private const float LotPitch = 14f;

    private readonly List<Vector3> _clearSpots = [];
    /// <summary>
    /// Each entry holds the lot's centre x and z in X and Y, and its half sizes along x and z in Z
    /// and W.
    /// </summary>
    private readonly List<Vector4> _footprints = [];

    private void BuildSidewalks()
    {
        foreach (RoadSpec road in CityRoads.roads)
        {
            if (!road.isFlat || road.a.Y < CityRoads.LowRoad - 1f || IsRaised(road))
            {
                continue;
            }
            Vector3 dir = Flat(road.b - road.a);
            float length = dir.Length();
            dir /= length;
            float trimA = Trim(road.a, road), trimB = Trim(road.b, road);
            // This also catches trims that overlap: a road of 10 with trims of 5 and 6 leaves -1,
            // which would lay the strip backwards.
            if (length - trimA - trimB < 1f)
            {
                continue;
            }
            Vector3 right = CityLanes.RightOf(dir);
            Vector3 a = road.a + dir * trimA, b = road.b - dir * trimB;
            foreach (float side in new[] { -1f, 1f })
            {
                Vector3 o = right * side * (road.halfWidth + SidewalkWidth * 0.5f);
                SegmentBox("Sidewalk", CityPalette.sidewalk, a + o, b + o, SidewalkWidth, 0.5f, CityRoads.Kerb, 0f, RoadTag);
                // The kerb overlaps the inner 0.24 of the sidewalk, so it is set 0.01 higher to
                // keep the two top faces from coinciding.
                Vector3 k = right * side * (road.halfWidth + 0.12f);
                SegmentBox("Kerb", CityPalette.kerb, a + k, b + k, 0.24f, 0.5f, CityRoads.Kerb + 0.01f, 0f, null);
            }
        }
    }

    /// <summary>How far a road's sidewalk stops short of a junction end: the widest other road there.</summary>
    private float Trim(Vector3 end, RoadSpec road)
    {
        CityJunction j = lanes.JunctionAt(end);
        float trim = 0f;
        foreach (int r in j.roads)
        {
            RoadSpec other = CityRoads.roads[r];
            if (other != road)
            {
                // A sloping road adds a sidewalk's width: with a half width of 4 it trims 7, a
                // flat one 4. Where no other road meets this end the trim stays 0 and the sidewalk
                // runs right up to it.
                trim = MathF.Max(trim, other.halfWidth + (other.isFlat ? 0f : SidewalkWidth));
            }
        }
        return trim;
    }

    /// <summary>
    /// Looks at the first end only, which is enough because callers test isFlat before they get
    /// here.
    /// </summary>
    private static bool IsRaised(RoadSpec road) => road.a.Y - GroundUnder(road.a.X, road.a.Z) > 0.5f;

    /// <summary>
    /// Fills lots on a jittered grid with buildings (or small parks), skipping any lot that would touch
    /// a road and its sidewalks, a raised area, the plateau's edge or a spot the levels or stations use.
    /// </summary>
    private void BuildBuildings()
    {
        // These must be listed before the first call to Lots, since LotIsFree keeps buildings away
        // from them.
        _clearSpots.AddRange(LevelSpots.taxiStarts);
        _clearSpots.AddRange(LevelSpots.passengers);
        _clearSpots.AddRange(CityRoads.fuelStations);
        _clearSpots.AddRange(CityRoads.repairStations);
        _clearSpots.Add(CityRoads.dropPosition);
        // A material listed twice is drawn twice as often: brick gets two chances in six here,
        // glass two in five below.
        Material[] oldTown = [CityPalette.brick, CityPalette.sand, CityPalette.plaster, CityPalette.brick, CityPalette.concrete, CityPalette.teal];
        Material[] newTown = [CityPalette.glass, CityPalette.concrete, CityPalette.slate, CityPalette.glass, CityPalette.plaster];
        // Big lots first, then smaller ones in the gaps they leave.
        Lots(LotPitch, 7f, 11.5f, 1f, oldTown, newTown);
        Lots(9f, 5f, 7f, 0.6f, oldTown, newTown);
    }

    private void Lots(float pitch, float minSize, float maxSize, float heightScale, Material[] oldTown, Material[] newTown)
    {
        for (float x = CityRoads.MinX + 8f; x < CityRoads.MaxX - 6f; x += pitch)
        {
            for (float z = CityRoads.MinZ + 8f; z < CityRoads.MaxZ - 6f; z += pitch)
            {
                // Position and size are drawn before the lot is tested, so a rejected lot still
                // uses up four draws.
                float cx = x + _random.Range(-1.5f, 1.5f), cz = z + _random.Range(-1.5f, 1.5f);
                float w = _random.Range(minSize, maxSize), d = _random.Range(minSize, maxSize);
                if (!LotIsFree(cx, cz, w * 0.5f, d * 0.5f))
                {
                    continue;
                }
                // Recorded before the choice between park and building, so parks hold their ground
                // too, and kept between passes so that the small lots see the big ones.
                _footprints.Add(new Vector4(cx, cz, w * 0.5f, d * 0.5f));
                bool east = CityRoads.plateau.Contains(cx, cz);
                float ground = CityRoads.GroundAt(cx, cz);
                if (_random.Range(0, 9) == 0)
                {
                    Park(cx, cz, w, d, ground);
                    continue;
                }
                float r = _random.value;
                // Squaring r makes tall buildings rare. For r = 0.5 on the plateau the height is 9
                // + 0.25 * 46 = 20.5; in the small-lot pass, at scale 0.6, it becomes 12.3 + 1.2 =
                // 13.5.
                float height = (east ? 9f + r * r * 46f : 6f + r * r * 20f) * heightScale + 3f * (1f - heightScale);
                Material wall = east ? newTown[_random.Range(0, newTown.Length)] : oldTown[_random.Range(0, oldTown.Length)];
                Box("Building", wall, new Vector3(cx, ground + height * 0.5f, cz), Quaternion.Identity, new Vector3(w, height, d), "");
                Box("Roof", CityPalette.roof, new Vector3(cx, ground + height + 0.2f, cz), Quaternion.Identity,
                    new Vector3(w * 0.86f, 0.4f, d * 0.86f), null);
                // The lowest old-town building is 6 * 0.6 + 1.2 = 4.8 high, so an awning at 3
                // always meets wall. It hangs on the face toward smaller z.
                if (!east && _random.Range(0, 3) == 0)
                {
                    // A shop awning on the street side of a low building.
                    Box("Awning", CityPalette.awning, new Vector3(cx, ground + 3f, cz - d * 0.5f - 0.6f), Quaternion.Identity,
                        new Vector3(w * 0.8f, 0.2f, 1.2f), null);
                }
                else if (east && height > 30f)
                {
                    Box("Crown", CityPalette.slate, new Vector3(cx, ground + height + 2f, cz), Quaternion.Identity,
                        new Vector3(w * 0.5f, 4f, d * 0.5f), "");
                }
            }
        }
    }

    private void Park(float cx, float cz, float w, float d, float ground)
    {
        Box("Park", CityPalette.grass, new Vector3(cx, ground + 0.05f, cz), Quaternion.Identity, new Vector3(w, 0.1f, d), null);
        int trees = _random.Range(2, 5);
        for (int i = 0; i < trees; i++)
        {
            Tree(new Vector3(cx + _random.Range(-w * 0.35f, w * 0.35f), ground, cz + _random.Range(-d * 0.35f, d * 0.35f)));
        }
    }

    private bool LotIsFree(float cx, float cz, float hx, float hz)
    {
        if (cx - hx < CityRoads.MinX || cx + hx > CityRoads.MaxX || cz - hz < CityRoads.MinZ || cz + hz > CityRoads.MaxZ)
        {
            return false;
        }
        PavedArea p = CityRoads.plateau;
        // A lot takes one ground height, from its centre, so a building across the plateau's step
        // would float or sink on one side. The minX and minZ edges are tested, each with a margin
        // of 1.
        bool straddles = cx + hx > p.minX - 1f && cx - hx < p.minX + 1f && cz + hz > p.minZ && cz - hz < p.maxZ
            || cz + hz > p.minZ - 1f && cz - hz < p.minZ + 1f && cx + hx > p.minX;
        if (straddles)
        {
            return false;
        }
        if (cx + hx > CityRoads.PromenadeMinX - 1f && cx - hx < CityRoads.PromenadeMaxX + 1f && cz - hz < 60f && cz + hz > -110f)
        {
            return false;
        }
        foreach (PavedArea area in CityRoads.areas)
        {
            if (cx + hx > area.minX - 2f && cx - hx < area.maxX + 2f && cz + hz > area.minZ - 2f && cz - hz < area.maxZ + 2f)
            {
                return false;
            }
        }
        foreach (Vector4 f in _footprints)
        {
            // Lots clash only when they are too close on both axes; a gap of 1 along either one is
            // enough.
            if (MathF.Abs(f.X - cx) < f.Z + hx + 1f && MathF.Abs(f.Y - cz) < f.W + hz + 1f)
            {
                return false;
            }
        }
        foreach (Vector3 spot in _clearSpots)
        {
            if (DistanceToBox(spot.X, spot.Z, cx, cz, hx, hz) < 9f)
            {
                return false;
            }
        }
        foreach (RoadSpec road in CityRoads.roads)
        {
            // Height is ignored, so ramps, raised roads and sunken roads keep lots away as well.
            if (SegmentNearBox(road, cx, cz, hx, hz, road.halfWidth + SidewalkWidth + 0.8f))
            {
                return false;
            }
        }
        return true;
    }

    private static bool SegmentNearBox(RoadSpec road, float cx, float cz, float hx, float hz, float margin)
    {
        float length = Vector2.Distance(new(road.a.X, road.a.Z), new(road.b.X, road.b.Z));
        // Samples the road about every 1.5, both ends included: a length of 10 gives 6 steps of
        // 1.67. The minimum of one step keeps the division below from being by zero on a very
        // short road.
        int steps = Math.Max(1, (int)(length / 1.5f));
        for (int i = 0; i <= steps; i++)
        {
            Vector3 p = Vector3.Lerp(road.a, road.b, i / (float)steps);
            if (DistanceToBox(p.X, p.Z, cx, cz, hx, hz) < margin)
            {
                return true;
            }
        }
        return false;
    }

    private static float DistanceToBox(float x, float z, float cx, float cz, float hx, float hz)
    {
        // Clamping at zero makes a point inside the box count as distance 0. One that lies 3 past
        // the side and 4 past the end gives 5.
        float dx = MathF.Max(0f, MathF.Abs(x - cx) - hx), dz = MathF.Max(0f, MathF.Abs(z - cz) - hz);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Trees and street lights along the sidewalks, alternating, clear of junctions and stations.</summary>
    private void BuildStreetFurniture()
    {
        int n = 0;
        foreach (RoadSpec road in CityRoads.roads)
        {
            if (!road.isFlat || road.a.Y < CityRoads.LowRoad - 1f || IsRaised(road))
            {
                continue;
            }
            Vector3 dir = Flat(road.b - road.a);
            float length = dir.Length();
            dir /= length;
            Vector3 right = CityLanes.RightOf(dir);
            float trimA = Trim(road.a, road) + 4f, trimB = Trim(road.b, road) + 4f;
            for (float s = trimA; s < length - trimB; s += 16f)
            {
                float side = (n & 1) == 0 ? 1f : -1f;
                Vector3 p = road.a + dir * s + right * side * (road.halfWidth + SidewalkWidth - 0.7f) + new Vector3(0, CityRoads.Kerb, 0);
                // Counted before the skip, and across roads, so a blocked place still uses its
                // turn. Places 3, 6, 9 and so on get lights; as the side flips at each place,
                // successive lights alternate sides too.
                n++;
                if (NearClearSpot(p, 4f))
                {
                    continue;
                }
                if ((n % 3) == 0)
                {
                    StreetLight(p, -right * side);
                }
                else
                {
                    Tree(p);
                }
            }
        }
    }

    private bool NearClearSpot(Vector3 p, float radius)
    {
        foreach (Vector3 spot in _clearSpots)
        {
            if (Vector2.DistanceSquared(new(p.X, p.Z), new(spot.X, spot.Z)) < radius * radius)
            {
                return true;
            }
        }
        foreach (Vector3 spot in CityRoads.fuelStations.Concat(CityRoads.repairStations))
        {
            // Stations keep a fixed clearance of 10 (100 is its square), whatever radius is
            // passed.
            if (Vector2.DistanceSquared(new(p.X, p.Z), new(spot.X, spot.Z)) < 100f)
            {
                return true;
            }
        }
        return false;
    }

    private void Tree(Vector3 foot)
    {
        float h = _random.Range(2.2f, 3.4f);
        Box("Trunk", CityPalette.trunk, foot + new Vector3(0, h * 0.5f, 0), Quaternion.Identity, new Vector3(0.35f, h, 0.35f), null,
            CityMeshes.post);
        float crown = _random.Range(2.6f, 3.8f);
        // The centre sits 0.35 of the crown size above the trunk's top while half the crown's
        // height is 0.55, so the foliage overlaps the trunk by 0.2 and no gap shows.
        Vector3 centre = foot + new Vector3(0, h + crown * 0.35f, 0);
        Box("Crown", _random.Range(0, 2) == 0 ? CityPalette.leaves : CityPalette.leavesLight, centre,
            Quaternion.Identity, new Vector3(crown, crown * 1.1f, crown), null, CityMeshes.blob);
        crowns.Add(new Vector4(centre, crown * 0.55f));
    }

    private void StreetLight(Vector3 foot, Vector3 towardRoad)
    {
        Box("LampPost", CityPalette.metal, foot + new Vector3(0, 3f, 0), Quaternion.Identity, new Vector3(0.18f, 6f, 0.18f), null,
            CityMeshes.post);
        Quaternion rot = Facing(towardRoad);
        // The arm is 1.6 long and centred 0.8 out, so it starts at the post; the lamp hangs just
        // under its far end.
        Box("LampArm", CityPalette.metal, foot + new Vector3(0, 5.9f, 0) + towardRoad * 0.8f, rot, new Vector3(0.12f, 0.12f, 1.6f), null);
        Box("Lamp", CityPalette.lampGlow, foot + new Vector3(0, 5.75f, 0) + towardRoad * 1.5f, rot, new Vector3(0.4f, 0.15f, 0.7f), null);
    }
}
