using System.Numerics;

namespace CityCab.Game.Content.City;

/// <summary>
/// The city's road network as data. The old town (west) lies at road height -55.5; the new town
/// (east, x from 44) sits on a plateau at -50.7, reached by two ramps; a viaduct climbs from its
/// north-east corner to -34.1, passes a hillside lookout and comes back down to a crossing beside
/// its north-west corner, from which a ramp goes on down into the old town. An underpass at -70.5 runs north-south under the old town's centre. Terraces in the north-west and south are reached by ramps of their own.
/// Street lines were chosen so that every taxi start of the level table sits on a lane.
/// </summary>
public static class CityRoads
{
    public const float LowRoad = -55.5f;
    public const float HighRoad = -50.7f;
    public const float DeckRoad = -70.5f;
    public const float ViaductRoad = -34.1f;
    public const float Kerb = 0.15f;

    /// <summary>The road along the north-west terrace.</summary>
    public const float TerraceRoad = -49.6f;

    /// <summary>How far apart the points of a vertical curve lie, along the road.</summary>
    private const float CurveStep = 2f;

    // Old-town street lines.
    private const float W = -233.49f, A = -147.6f, B = -61.84f, C = -11.72f, U = 2.59f;
    private static readonly float[] _lowCross = [-185f, -125f, -53.18f, 8.4f, 75f, 150f];

    /// <summary>The strip over the underpass trench (the promenade and the ramp holes).</summary>
    public const float PromenadeMinX = U - 5.5f, PromenadeMaxX = U + 5.5f;

    /// <summary>
    /// The flat length a ramp keeps where it bends or meets a crossing: at a bend the two slabs share a
    /// corner square, and only where both are flat there does it carry no lip and no open corner.
    /// </summary>
    private const float Landing = 4.5f;

    /// <summary>The same where a ramp leaves a crossing, whose turns reach further out.</summary>
    private const float TeeLanding = 7.5f;

    // New-town street lines.
    // Vx: the line of the viaduct's west ramp.
    private const float Vx = 31f;

    // Em: the middle street between the avenue's south half and the plateau's west edge.
    private const float E1 = 50.5f, Em = 100f, E2 = 152f, E2n = 125f, E3 = 205.27f;

    /// <summary>The plateau of the new town, the ground box under its roads.</summary>
    public static readonly PavedArea plateau = new("Plateau", 44f, 215f, -190f, 215f, HighRoad, LowRoad - 0.5f);

    /// <summary>The whole map's ground.</summary>
    public const float MinX = -245f, MaxX = 220f, MinZ = -220f, MaxZ = 220f;

    /// <summary>
    /// Where the taxi rank is: passengers are dropped here, on the westbound lane of the old town's
    /// main street, the way in for the trips from the new town (most of the long ones).
    /// </summary>
    public static readonly Vector3 dropPosition = new(-40f, LowRoad, 10.22f);

    /// <summary>Which way a taxi stopped at the rank faces.</summary>
    public static readonly Vector3 dropHeading = -Vector3.UnitX;

    /// <summary>
    /// Fuel stations then repair stations: forecourt centres, each just north of an east-west street
    /// behind its sidewalk, so that through traffic passes by and a driver turns in on purpose.
    /// </summary>
    public static readonly Vector3[] fuelStations = [new(-105f, LowRoad, 87f), new(100f, HighRoad, 50.2f)];
    public static readonly Vector3[] repairStations = [new(-190f, LowRoad, -41.2f), new(180f, HighRoad, -74.3f)];

    /// <summary>How deep a station's forecourt is (north-south); its driveway crosses the sidewalk in front.</summary>
    public const float ForecourtDepth = 8f;

    /// <summary>Holes in the old town's ground for the underpass ramps (minX, maxX, minZ, maxZ).</summary>
    public static readonly Vector4[] groundHoles = [new(U - 5.5f, U + 5.5f, 0f, 60f), new(U - 5.5f, U + 5.5f, -110f, -60f)];

    public static IReadOnlyList<RoadSpec> roads { get; } = BuildRoads();

    public static IReadOnlyList<PavedArea> areas { get; } =
    [
        new("NorthTerrace", -240f, -150f, 199.5f, 215f, -49.45f, LowRoad - 0.5f),
        new("SouthTerrace", -112f, -38f, -215f, -202.5f, -51.3f, LowRoad - 0.5f),
        new("Lookout", 10f, 40f, 197f, 215f, -40.05f, LowRoad - 0.5f),
        new("Promenade", U - 5.5f, U + 5.5f, -60f, 0f, LowRoad + Kerb, LowRoad - 0.2f),
        new("HarbourPlaza", 40f, 55f, -215f, -195f, LowRoad + Kerb, LowRoad - 0.2f),
    ];

    /// <summary>
    /// The inside corner of the north-west terrace's east bend, where the terrace road turns down its
    /// ramp: cut 6 m back along the terrace road, where a taxi coming along it turns in, and 2 m along
    /// the ramp (which lies there within a few centimetres of the terrace's height). The west bend is
    /// left square: a cut there would put its long side's wall across the lane coming up the ramp.
    /// </summary>
    public static readonly BendFillet[] fillets =
    [
        new(new(A - 5f, TerraceRoad, 190f), new(A - 5f, TerraceRoad, 188f), new(A - 11f, TerraceRoad, 190f)),
    ];

    /// <summary>The ground top (road height) of the district at (x, z), ignoring raised areas and roads.</summary>
    public static float GroundAt(float x, float z) => plateau.Contains(x, z) ? HighRoad : LowRoad;

    private static List<RoadSpec> BuildRoads()
    {
        var r = new List<RoadSpec>();
        // Old-town north-south streets, each crossing every east-west street.
        foreach (float x in new[] { W, A, B, C })
        {
            float offset = x == C ? 3.4f : 3.2f;
            Chain(r, _lowCross, z => new Vector3(x, LowRoad, z), 5f, offset);
        }
        // Old-town east-west streets.
        foreach (float z in _lowCross)
        {
            (float hw, float off) = z switch { 8.4f => (3.6f, 1.82f), 150f => (3.5f, 1.6f), _ => (5f, 3.2f) };
            Chain(r, [W, A, B, C], x => new Vector3(x, LowRoad, z), hw, off);
        }
        // North-south through the underpass: down from z 60 to the deck, under the centre, up at z -110.
        Vector3[] under =
        [
            new(U, LowRoad, 150f), new(U, LowRoad, 122f), new(U, LowRoad, 75f), new(U, LowRoad, 60f), new(U, DeckRoad, 0f),
            new(U, DeckRoad, -60f), new(U, LowRoad, -110f), new(U, LowRoad, -125f),
        ];
        Line(r, under, 5f, 3.4f);
        r.Add(new RoadSpec(new(C, LowRoad, 150f), new(U, LowRoad, 150f), 3.5f, 1.6f));
        r.Add(new RoadSpec(new(C, LowRoad, 75f), new(U, LowRoad, 75f), 5f, 3.2f));
        r.Add(new RoadSpec(new(C, LowRoad, -125f), new(U, LowRoad, -125f), 5f, 3.2f));
        // Ramps up to the new town.
        Line(r, [new(C, LowRoad, 8.4f), new(12f, LowRoad, 8.4f), new(44f, HighRoad, 8.4f), new(E1, HighRoad, 8.4f)], 3.6f, 1.82f);
        Line(r, [new(U, LowRoad, -125f), new(12f, LowRoad, -125f), new(44f, HighRoad, -125f), new(E1, HighRoad, -125f)], 5f, 3.2f);
        // South: harbour spur and the south terrace loop, which leaves the street south at each end
        // and climbs alongside it, clear of its lanes.
        Line(r, [new(C, LowRoad, -185f), new(30f, LowRoad, -185f), new(30f, LowRoad, -205f)], 5f, 3.2f);
        Line(r,
        [
            new(A, LowRoad, -185f), new(A, LowRoad, -198f), new(A + Landing, LowRoad, -198f), new(-110f, -51.45f, -198f),
            new(-40f, -51.45f, -198f), new(C - Landing, LowRoad, -198f), new(C, LowRoad, -198f), new(C, LowRoad, -185f),
        ], 4f, 2f);
        // North-west terrace: a loop up one ramp and down the other, flat where each leaves its
        // crossing and where it bends onto the terrace, so that no car has to turn round up there.
        Line(r,
        [
            new(W, LowRoad, 150f), new(W, LowRoad, 157f), new(W, TerraceRoad, 195f - Landing), new(W, TerraceRoad, 195f),
            new(A, TerraceRoad, 195f), new(A, TerraceRoad, 195f - Landing), new(A, LowRoad, 150f + TeeLanding), new(A, LowRoad, 150f),
        ], 5f, 3.2f);

        // New town.
        float[] eastCross = [-125f, -86.32f, 8.4f, 39.98f, 103.09f];
        Chain(r, [.. eastCross, 150f], z => new Vector3(E1, HighRoad, z), 5f, 3.36f);
        Chain(r, [-186f, -125f, -86.32f, 8.4f], z => new Vector3(E2, HighRoad, z), 9f, 3.3f, 2);
        Chain(r, [8.4f, 39.98f, 103.09f, 180f], z => new Vector3(E2n, HighRoad, z), 5f, 3.2f);
        Chain(r, [-186f, .. eastCross, 193.32f], z => new Vector3(E3, HighRoad, z), 4.5f, 1.99f);
        Chain(r, [E1, E2, E3], x => new Vector3(x, HighRoad, -125f), 5f, 3.2f);
        Chain(r, [E1, Em, E2, E3], x => new Vector3(x, HighRoad, -86.32f), 5f, 3.4f);
        Chain(r, [E1, Em, E2n, E2, E3], x => new Vector3(x, HighRoad, 8.4f), 3.6f, 1.82f);
        Chain(r, [-86.32f, 8.4f], z => new Vector3(Em, HighRoad, z), 5f, 3.2f);
        Chain(r, [E1, E2n, E3], x => new Vector3(x, HighRoad, 39.98f), 3.2f, 1.53f);
        Chain(r, [E1, E2n, E3], x => new Vector3(x, HighRoad, 103.09f), 3.6f, 1.8f);
        // The viaduct: up from the new town's north-east corner, west along the ridge past the lookout,
        // then down on a ramp to a raised crossing that leads onto the plateau's north-west corner.
        Line(r,
        [
            new(E3, HighRoad, 193.32f), new(E3 - 4.5f - Landing, HighRoad, 193.32f), new(150f, ViaductRoad, 193.32f),
            new(100f, ViaductRoad, 193.32f), new(Vx + Landing, -40.2f, 193.32f), new(Vx, -40.2f, 193.32f),
            new(Vx, -40.2f, 193.32f - Landing), new(Vx, HighRoad, 150f + TeeLanding), new(Vx, HighRoad, 150f),
            new(E1, HighRoad, 150f),
        ], 3.5f, 1.8f);
        // From the ramp's foot on down into the old town, and west to the underpass street.
        Line(r,
        [
            new(Vx, HighRoad, 150f), new(Vx, HighRoad, 150f - TeeLanding), new(Vx, LowRoad, 122f + Landing), new(Vx, LowRoad, 122f),
            new(Vx - 7f, LowRoad, 122f), new(U, LowRoad, 122f),
        ], 3.5f, 1.6f);
        // The old town's street under the ramp's foot turns south beside it to meet the ramp's street.
        Line(r, [new(U, LowRoad, 150f), new(Vx - 7f, LowRoad, 150f), new(Vx - 7f, LowRoad, 122f)], 3.5f, 1.6f);
        return r;
    }

    /// <summary>
    /// The points of a straight ramp from <paramref name="from"/> to <paramref name="to"/> (both
    /// included) whose slope grows evenly from flat over its first <paramref name="fromCurve"/>
    /// metres and shrinks evenly back to flat over its last <paramref name="toCurve"/>: parabolic
    /// vertical curves of radius length / grade at each end, with a straight grade between them, cut
    /// into pieces of about <see cref="CurveStep"/>. A car going over the crest at v keeps its
    /// wheels down while v squared is less than g times that radius.
    /// </summary>
    private static Vector3[] VerticalCurve(Vector3 from, Vector3 to, float fromCurve, float toCurve)
    {
        var plan = new Vector2(to.X - from.X, to.Z - from.Z);
        float length = plan.Length();
        float grade = (to.Y - from.Y) / (length - (fromCurve * 0.5f) - (toCurve * 0.5f));
        int first = Math.Max(1, (int)MathF.Round(fromCurve / CurveStep)), last = Math.Max(1, (int)MathF.Round(toCurve / CurveStep));
        var distances = new List<float>();
        for (int i = 0; i <= first; i++)
        {
            distances.Add(fromCurve * i / first);
        }
        for (int i = 0; i <= last; i++)
        {
            distances.Add(length - toCurve + (toCurve * i / last));
        }
        var points = new Vector3[distances.Count];
        for (int i = 0; i < points.Length; i++)
        {
            float s = distances[i], y;
            if (s <= fromCurve)
            {
                y = from.Y + (grade * s * s / (2f * fromCurve));
            }
            else if (s >= length - toCurve)
            {
                float back = length - s;
                y = to.Y - (grade * back * back / (2f * toCurve));
            }
            else
            {
                y = from.Y + (grade * (s - (fromCurve * 0.5f)));
            }
            Vector2 at = new Vector2(from.X, from.Z) + (plan * (s / length));
            points[i] = new Vector3(at.X, y, at.Y);
        }
        points[0] = from;
        points[^1] = to;
        return points;
    }

    private static void Chain(List<RoadSpec> r, float[] stops, Func<float, Vector3> at, float hw, float off, int lanes = 1)
    {
        for (int i = 1; i < stops.Length; i++)
        {
            r.Add(new RoadSpec(at(stops[i - 1]), at(stops[i]), hw, off, lanes));
        }
    }

    /// <summary>
    /// Roads from point to point. A ramp of a grade a car can take at speed (up to
    /// <see cref="EasedGrade"/>) eases in and out (<see cref="VerticalCurve"/>): the crest at its high
    /// end gets most of its length, where a fast car would otherwise leave the road, and the sag at
    /// its low end the rest.
    /// </summary>
    private static void Line(List<RoadSpec> r, Vector3[] points, float hw, float off)
    {
        for (int i = 1; i < points.Length; i++)
        {
            Vector3 a = points[i - 1], b = points[i];
            float run = new Vector2(b.X - a.X, b.Z - a.Z).Length(), rise = b.Y - a.Y;
            if (MathF.Abs(rise) < 0.01f || MathF.Abs(rise) > EasedGrade * run || run < 2f * CurveStep)
            {
                r.Add(new RoadSpec(a, b, hw, off));
                continue;
            }
            Vector3[] eased = rise > 0f ? VerticalCurve(a, b, SagShare * run, CrestShare * run) : VerticalCurve(a, b, CrestShare * run, SagShare * run);
            for (int k = 1; k < eased.Length; k++)
            {
                r.Add(new RoadSpec(eased[k - 1], eased[k], hw, off));
            }
        }
    }

    /// <summary>The steepest ramp that gets vertical curves; steeper ones (the viaduct's, the underpass's) would only grow steeper between them.</summary>
    private const float EasedGrade = 0.2f;

    /// <summary>The shares of an eased ramp's length that its crest and its sag take: a crest radius of 0.36 run squared over rise.</summary>
    private const float CrestShare = 0.6f, SagShare = 0.2f;
}
