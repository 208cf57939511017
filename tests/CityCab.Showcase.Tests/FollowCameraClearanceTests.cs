/*
 * Builds the city with a player taxi and its follow camera in a headless host, then tests the
 * straight line from the camera to its look-at point against the drawn boxes and tree crowns. One
 * test teleports a kinematic taxi along the lanes and turns it sharply; the other drives it
 * backwards under physics with fed keys. Both pose the taxi, hand it to the camera, step frames
 * and call Blocked after each one. CameraWorld owns the host and the geometry, which it gathers
 * once after the scene has loaded.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Game.Content.City;
using CityCab.Showcase.DriveTest;
using CityCab.Game.Session;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;
using CityCab.Testing;

namespace CityCab.Showcase.Tests;

/// <summary>
/// The follow camera keeps a clear line to the taxi all over the city: nothing solid that is drawn
/// (a building, a wall, a bridge, the ground, a tree's crown) stands between it and the point it
/// looks at. The check walks the drawn boxes themselves, not the colliders the camera casts against,
/// so something drawn without a collider shows up too.
/// </summary>
public sealed class FollowCameraClearanceTests
{
    /// <summary>
    /// Matched exactly against game object names. Crowns are left out because they are tested as
    /// spheres, not boxes.
    /// </summary>
    private static readonly HashSet<string> _solid = ["Building", "Parapet", "Pier", "TrenchWall", "Embankment", "Road", "Junction", "Ground"];

    [Fact]
    public void Swinging_round_anywhere_on_the_lanes_never_puts_anything_between_camera_and_taxi()
    {
        using var world = new CameraWorld();
        // A kinematic body ignores gravity and forces, so the taxi stays where Pose puts it while
        // only the camera moves.
        world.body.isKinematic = true;
        var failures = new List<string>();
        int poses = 0;
        foreach (Lane lane in world.graph.lanes)
        {
            if (lane.insideJunction)
            {
                continue;
            }
            // Keeps 4 off both lane ends, so a lane of 8 or less gives no pose; one of 70 is
            // sampled at 4, 34 and 64.
            for (float along = 4f; along < lane.length - 4f; along += 30f)
            {
                Vector3 at = lane.PointAt(along) + new Vector3(0, 0.05f, 0);
                // Yaw is measured from +Z towards +X, hence X first: a lane along +X gives 90
                // degrees.
                float yaw = MathF.Atan2(lane.direction.X, lane.direction.Z) * (180f / MathF.PI);
                // Settled behind, then a sharp turn either way, or backing round (the camera swings past the kerb).
                foreach (float turn in new[] { 90f, -90f, 180f })
                {
                    world.Pose(at, yaw);
                    world.camera.SetPlayerCar(world.taxi.gameObject);
                    // These frames are not checked; they give the camera time behind the taxi
                    // before the turn.
                    world.host.StepFrames(3);
                    world.Pose(at, yaw + turn);
                    for (int f = 0; f < 40; f++)
                    {
                        world.host.StepFrames(1);
                        if (world.Blocked() is { } what)
                        {
                            failures.Add($"{what} at {at} facing {yaw + turn:0}, frame {f}");
                            // Stopping at the first blocked frame keeps it to one failure per
                            // swing, so the count compares with poses.
                            break;
                        }
                    }
                    poses++;
                }
            }
        }
        // Without this, a graph with few or no usable lanes would pass having tested almost
        // nothing.
        Assert.True(poses > 300, $"only {poses} poses");
        Assert.True(failures.Count == 0, $"{failures.Count} of {poses} swings blocked:\n" + string.Join("\n", failures.Take(12)));
    }

    [Fact]
    public void Backing_round_by_the_trees_keeps_the_line_clear()
    {
        using var world = new CameraWorld();
        world.taxi.semiAutomaticGear = true;
        var failures = new List<string>();
        int drives = 0;
        float moved = 0f;
        foreach (Lane lane in world.graph.lanes)
        {
            if (lane.insideJunction || drives >= 16)
            {
                continue;
            }
            // Where a crown stands beside the lane, back round toward it with full lock.
            Vector3 at = lane.PointAt(lane.length * 0.5f) + new Vector3(0, 0.3f, 0);
            // Swapping X and Z with one sign changed turns the heading a quarter turn right: +Z
            // (0, 0, 1) gives +X (1, 0, 0).
            Vector3 right = Vector3.Normalize(new Vector3(lane.direction.Z, 0f, -lane.direction.X));
            // The crown's height is replaced by the taxi's, so only the ground distance to a point
            // 5 to the right counts.
            if (!world.crowns.Any(c => Vector3.Distance(new Vector3(c.X, at.Y, c.Z), at + (right * 5f)) < 3f))
            {
                continue;
            }
            drives++;
            // In reverse, steering right swings the tail (and the camera behind it) to the right, toward the crown.
            world.Pose(at, MathF.Atan2(lane.direction.X, lane.direction.Z) * (180f / MathF.PI));
            world.camera.SetPlayerCar(world.taxi.gameObject);
            world.taxi.ChangeGear(-1);
            // The body is not kinematic here, so this lets it settle from 0.3 above the lane
            // before the keys go down.
            world.host.StepSeconds(0.5f);
            world.host.input.FeedKey(KeyCode.UpArrow, true);
            world.host.input.FeedKey(KeyCode.RightArrow, true);
            for (int f = 0; f < 180; f++)
            {
                world.host.StepFrames(1);
                if (world.Blocked() is { } what)
                {
                    failures.Add($"{what} backing from {at} to {world.taxi.transform.position}, frame {f}");
                    break;
                }
            }
            // Reached after a blocked frame too; a key left down would still be held while the
            // next drive settles.
            world.host.input.FeedKey(KeyCode.UpArrow, false);
            world.host.input.FeedKey(KeyCode.RightArrow, false);
            // Keeps the longest straight-line distance of all the drives, so the check below shows
            // that at least one really moved.
            moved = MathF.Max(moved, Vector3.Distance(at, world.taxi.transform.position));
        }
        Assert.True(moved > 5f, $"the taxi hardly moved ({moved:0.0} m)");
        Assert.True(drives >= 8, $"only {drives} tree-lined spots");
        Assert.True(failures.Count == 0, $"{failures.Count} of {drives} blocked:\n" + string.Join("\n", failures));
    }

    private sealed class CameraWorld : IDisposable
    {
        /// <summary>
        /// Each matrix takes world points into the box's own space, where the box is a cube of side
        /// 1 about the origin.
        /// </summary>
        private readonly List<(Matrix4x4 toLocal, string name)> _boxes = [];
        /// <summary>
        /// X, Y and Z are the crown's centre, W its radius.
        /// </summary>
        private readonly List<Vector4> _crowns = [];

        public CameraWorld(int level = 0)
        {
            host = TestHosts.Create(seed: 7);
            CityBuilder? city = null;
            host.sceneManager.Register("Level", scene =>
            {
                // Runs inside LoadSceneImmediately, so city, taxi and camera are set only once
                // that call returns; the lines after it depend on this order.
                city = new CityBuilder(scene);
                city.Build();
                taxi = DriveTestTaxi.Build(scene, "Taxi", LevelSpots.taxiStarts[level], PlayArea.Levels[level].taxiRotation.Y,
                    new Material(Color.FromBytes(250, 200, 30)), player: true);
                GameObject eye = scene.CreateGameObject("Main Camera");
                eye.AddComponent<Camera>();
                camera = eye.AddComponent<VehicleCamera>();
                camera.obstacles = new FoliageObstacles(city.crowns);
                camera.SetPlayerCar(taxi.gameObject);
            });
            host.sceneManager.LoadSceneImmediately("Level");
            graph = city!.lanes.graph;
            body = taxi.rigid!;
            foreach (MeshRenderer r in host.FindObjectsOfType<MeshRenderer>())
            {
                string name = r.gameObject.name;
                if (name == "Crown")
                {
                    // The drawn blob's horizontal radius, a little in, so a graze is not counted.
                    Vector3 s = r.transform.lossyScale;
                    // A crown scaled to 4 across gets a radius of 1.8 instead of 2.
                    _crowns.Add(new Vector4(r.transform.position, s.X * 0.45f));
                }
                else if (_solid.Contains(name) && Matrix4x4.Invert(r.transform.localToWorldMatrix, out Matrix4x4 inverse))
                {
                    // A box with zero scale on an axis has no inverse and is skipped.
                    _boxes.Add((inverse, name));
                }
            }
        }

        public HeadlessHost host { get; }
        public VehicleController taxi { get; private set; } = null!;
        public VehicleCamera camera { get; private set; } = null!;
        public LaneGraph graph { get; }
        public Rigidbody body { get; }
        public IReadOnlyList<Vector4> crowns => _crowns;

        /// <summary>
        /// Sets body and transform together so they agree at once, and clears both velocities so no
        /// motion carries over from the previous pose.
        /// </summary>
        public void Pose(Vector3 at, float yaw)
        {
            body.position = at;
            body.rotation = EulerAngles.ToQuaternion(0f, yaw, 0f);
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            taxi.transform.SetPositionAndRotation(at, body.rotation);
        }

        /// <summary>What stands between the camera and the point it looks at, or null.</summary>
        public string? Blocked()
        {
            Vector3 look = taxi.transform.position + new Vector3(0f, camera.lookAtHeight, 0f);
            Vector3 eye = camera.transform.position;
            foreach ((Matrix4x4 toLocal, string name) in _boxes)
            {
                // The transform keeps straight lines straight, so moving both ends into local
                // space handles rotated and stretched boxes with one test.
                if (SegmentHitsUnitBox(Vector3.Transform(look, toLocal), Vector3.Transform(eye, toLocal)))
                {
                    return name;
                }
            }
            foreach (Vector4 c in _crowns)
            {
                if (SegmentDistance(new Vector3(c.X, c.Y, c.Z), look, eye) < c.W)
                {
                    return "Crown";
                }
            }
            return null;
        }

        public void Dispose() => host.Dispose();

        // Slab test of the segment a-b against the cube of side 1 about the origin (the drawn box, local).
        private static bool SegmentHitsUnitBox(Vector3 a, Vector3 b)
        {
            // t0 to t1 is the part of the segment inside the slabs seen so far. From x = -2 to 2
            // through the centre it narrows to 0.375..0.625, a hit; from -2 to -1 the slab starts
            // at 1.5, past t1 = 1, a miss.
            float t0 = 0f, t1 = 1f;
            Vector3 d = b - a;
            for (int axis = 0; axis < 3; axis++)
            {
                float o = a[axis], v = d[axis];
                // Parallel to this slab: dividing would blow up, and the axis either rules out a
                // hit or sets no limit.
                if (MathF.Abs(v) < 1e-9f)
                {
                    if (o < -0.5f || o > 0.5f)
                    {
                        return false;
                    }
                    continue;
                }
                float ta = (-0.5f - o) / v, tb = (0.5f - o) / v;
                // Min and Max are needed because ta and tb swap order when v is negative.
                t0 = MathF.Max(t0, MathF.Min(ta, tb));
                t1 = MathF.Min(t1, MathF.Max(ta, tb));
                if (t0 > t1)
                {
                    return false;
                }
            }
            // Also reached when the segment lies wholly inside the box.
            return true;
        }

        /// <summary>
        /// Projects p onto the line and clamps to the ends: for p = (0, 3, 0) and a segment from
        /// (1, 0, 0) to (5, 0, 0), t is -0.25, clamped to 0, so the distance is to a, about 3.16.
        /// The 1e-9 floor makes a zero-length segment measure to a as well.
        /// </summary>
        private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
        {
            Vector3 ab = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            return Vector3.Distance(p, a + (ab * t));
        }
    }
}
