/*
 * Runs the mini map in a headless host and checks where world points land on the panel, which icon
 * markers show, how a route advances and which way the arrows turn. Build sets up a taxi with a
 * map that targets it; a test then moves objects, steps the host and reads the map's camera,
 * marker images or route arrow. The step matters, because the map catches up with moved
 * transforms, icons and routes as frames run. Icon puts an icon on an owner, and Markers reads the
 * images drawn on the panel.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Platform.MiniMap;
using CityCab.Testing;
using Map = CityCab.Platform.MiniMap.MiniMap;

namespace CityCab.Platform.Tests.MiniMap;

public sealed class MiniMapTests
{
    /// <summary>
    /// The panel's origin is its centre, so each axis gives (viewport - 0.5) * size: 0.25 across
    /// 220 units is -55, and 0.75 is +55. Depth never reaches the panel, whatever its sign.
    /// </summary>
    [Theory]
    // viewport x, y, z; panel w, h -> expected x, y
    [InlineData(1f, 1f, 5f, 200f, 100f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0f, 200f, 100f, 0f, 0f)]
    [InlineData(0f, 0f, -3f, 200f, 100f, -100f, -50f)]
    [InlineData(0.25f, 0.75f, 0f, 220f, 220f, -55f, 55f)]
    public void The_position_rule_centres_the_viewport_on_the_panel_and_drops_z(float x, float y, float z, float w, float h, float ex, float ey)
    {
        Assert.Equal(new Vector3(ex, ey, 0f), Map.ViewportToPanel(new Vector3(x, y, z), new Vector2(w, h)));
    }

    /// <summary>
    /// The target and view size are set before the first frame, and two frames run before the tuple
    /// is returned, so the tests find the camera, texture and panel already made.
    /// </summary>
    private static (HeadlessHost host, Map map, Transform taxi) Build()
    {
        HeadlessHost host = TestHosts.Create();
        host.sceneManager.Register("Map", _ => { });
        host.sceneManager.LoadSceneImmediately("Map");
        GameObject taxi = host.CreateGameObject("Taxi");
        taxi.transform.position = new Vector3(100, -55, 20);
        var map = host.CreateGameObject("MiniMap").AddComponent<Map>();
        map.target = taxi.transform;
        // Works as half the visible extent: a point 25 units from the target lands at viewport
        // 0.75, a quarter of the way across a view 100 units wide.
        map.viewSize = 50f;
        host.StepFrames(2);
        return (host, map, taxi.transform);
    }

    [Fact]
    public void The_map_camera_follows_the_target_from_above_into_its_texture()
    {
        var (host, map, taxi) = Build();
        Assert.NotNull(map.mapCamera);
        Assert.True(map.mapCamera!.orthographic);
        Assert.Same(map.renderTexture, map.mapCamera.targetTexture);
        Assert.Same(map.renderTexture!.texture, map.panel!.texture);

        // All three coordinates change, so a camera that kept any part of its old position would
        // fail the exact comparison below.
        taxi.position = new Vector3(-30, -50, 75);
        host.StepFrames(1);
        Assert.Equal(new Vector3(-30, -50 + map.height, 75), map.mapCamera.transform.position);
        Assert.True(Vector3.Dot(map.mapCamera.transform.forward, -Vector3.UnitY) > 0.9999f);

        // North-up: a point ahead (+Z) of the target lands above the centre, one to the east (+X) to its right.
        Vector3 north = map.WorldToViewport(taxi.position + new Vector3(0, 0, 25));
        Vector3 east = map.WorldToViewport(taxi.position + new Vector3(25, 0, 0));
        Assert.Equal(0.5f, north.X, 4);
        Assert.Equal(0.75f, north.Y, 4);
        Assert.Equal(0.75f, east.X, 4);
        Assert.Equal(0.5f, east.Y, 4);
        // The target sits at viewport (0.5, 0.5), which is the panel's origin, so its distance
        // from zero is only rounding error.
        Assert.True(map.WorldToPanel(taxi.position).Length() < 1e-3f);
    }

    [Fact]
    public void Icons_are_found_while_active_and_hiding_one_removes_it_from_the_map()
    {
        var (host, map, taxi) = Build();
        MiniMapIconItem player = Icon(host, taxi, MiniMapIconKind.Player);
        GameObject passenger = host.CreateGameObject("Passenger");
        // 25 units west is viewport x 0.25, well inside the view, so the marker's later
        // disappearance can only come from hiding the icon.
        passenger.transform.position = taxi.position + new Vector3(-25, 0, 0);
        MiniMapIconItem pickUp = Icon(host, passenger.transform, MiniMapIconKind.Passenger);
        host.StepFrames(1);

        Assert.Same(player, map.FindActiveIconItem());
        Assert.Same(pickUp, map.FindActiveIconItem(MiniMapIconKind.Passenger));
        Assert.Null(map.FindActiveIconItem(MiniMapIconKind.DropPlace));
        Assert.Equal(2, EnabledIcons(map));

        // Hide switches off the icon's own object, a child of the passenger. The passenger stays
        // active, while both the search by kind and the marker count lose the icon.
        pickUp.Hide();
        host.StepFrames(1);
        Assert.False(pickUp.gameObject.activeSelf);
        Assert.True(passenger.activeSelf);
        Assert.Null(MiniMapIconItem.FindActive(host, MiniMapIconKind.Passenger));
        Assert.Equal(1, EnabledIcons(map));
    }

    [Fact]
    public void An_icon_off_the_map_vanishes_unless_it_keeps_to_the_edge()
    {
        var (host, map, taxi) = Build();
        GameObject far = host.CreateGameObject("Far");
        // With 100 units in view, 400 to the north is viewport y 4.5, far outside the 0 to 1
        // range.
        far.transform.position = taxi.position + new Vector3(0, 0, 400);
        MiniMapIconItem item = Icon(host, far.transform, MiniMapIconKind.DropPlace);
        host.StepFrames(1);
        Assert.Equal(0, EnabledIcons(map));

        item.clampToEdge = true;
        host.StepFrames(1);
        Assert.Equal(1, EnabledIcons(map));
        // Single throws unless exactly one marker is enabled, so the position checked below
        // belongs to the clamped icon.
        CityCab.Engine.UI.Image marker = Markers(map).Single(m => m.enabled);
        float half = map.panel!.rectTransform.rect.height * 0.5f;
        // The marker may sit inside the top edge by up to its own size, which leaves room for an
        // inset that keeps it whole. X stays 0 because the object is due north.
        Assert.InRange(marker.rectTransform.anchoredPosition.Y, half - item.size, half);
        Assert.Equal(0f, marker.rectTransform.anchoredPosition.X, 3);
    }

    [Fact]
    public void The_route_is_passed_waypoint_by_waypoint_and_the_arrow_points_at_the_next()
    {
        var (host, map, taxi) = Build();
        Vector3 start = taxi.position;
        map.SetRoute([start + new Vector3(0, 0, 2), start + new Vector3(0, 0, 30), start + new Vector3(40, 0, 30)]);
        host.StepFrames(1);
        // The first waypoint lies within reach: the taxi is heading for the second, straight north.
        Assert.Equal(1, map.nextWaypoint);
        RouteArrow arrow = map.arrow!;
        var renderer = arrow.GetComponent<CityCab.Engine.Rendering.MeshRenderer>()!;
        Assert.True(renderer.enabled);
        // The taxi and the second waypoint share the same x, so the way on is exactly +Z.
        Assert.True(Vector3.Dot(arrow.transform.forward, Vector3.UnitZ) > 0.999f);
        Assert.True(arrow.transform.position.Y > taxi.position.Y);

        // Two units short of the second waypoint counts as reaching it. The way to the third is
        // then (40, 2), whose x part is 0.9988 once normalised, hence the looser 0.99 below.
        taxi.position = start + new Vector3(0, 0, 28);
        host.StepFrames(1);
        Assert.Equal(2, map.nextWaypoint);
        Assert.True(Vector3.Dot(arrow.transform.forward, Vector3.UnitX) > 0.99f);

        // A taxi that goes by a corner wider than the reach (the far lane, a cut corner) has still
        // passed it: the arrow points on along the next leg, not back at the corner.
        map.SetRoute([start + new Vector3(0, 0, 30), start + new Vector3(40, 0, 30), start + new Vector3(40, 0, 90)]);
        taxi.position = start + new Vector3(4, 0, 20);
        host.StepFrames(1);
        Assert.Equal(0, map.nextWaypoint); // still ten metres short of the corner, in the far lane
        // The taxi is now 11.2 units from the corner, further than the 10.8 at which it had not
        // yet passed. What counts is its place along the next leg: 10 units on and 5 to the side,
        // facing +X.
        taxi.SetPositionAndRotation(start + new Vector3(10, 0, 35), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        host.StepFrames(1);
        Assert.Equal(1, map.nextWaypoint);
        taxi.rotation = Quaternion.Identity;
        // Far off the leg (another street) the corner still counts as ahead.
        map.SetRoute([start + new Vector3(0, 0, 30), start + new Vector3(40, 0, 30)]);
        // Also 10 units along the second leg, but 50 to the side of it, so being level with the
        // leg is not enough to pass the corner.
        taxi.position = start + new Vector3(10, 0, 80);
        host.StepFrames(1);
        Assert.Equal(0, map.nextWaypoint);

        map.ClearRoute();
        host.StepFrames(1);
        Assert.False(renderer.enabled);
    }

    /// <summary>
    /// A turn about z is anticlockwise on the panel while yaw runs clockwise seen from above, so
    /// the signs are opposite: yaw 90 faces east and needs -90. On a heading-up map the map itself
    /// turns, and the arrow stays at 0.
    /// </summary>
    [Theory]
    // taxi heading (yaw), heading-up map -> the arrow's turn on the panel (degrees about z)
    [InlineData(0f, false, 0f)]
    [InlineData(90f, false, -90f)]
    [InlineData(-135f, false, 135f)]
    [InlineData(90f, true, 0f)]
    [InlineData(-135f, true, 0f)]
    public void The_player_arrow_points_along_the_heading_and_up_on_a_heading_up_map(float yaw, bool headingUp, float turn)
    {
        var (host, map, taxi) = Build();
        // The player's icon is made before the passenger's, because the test takes markers[0] as
        // the arrow and markers[1] as the object ahead.
        MiniMapIconItem player = Icon(host, taxi, MiniMapIconKind.Player);
        player.shape = MiniMapIconShape.Arrow;
        GameObject ahead = host.CreateGameObject("Ahead");
        Icon(host, ahead.transform, MiniMapIconKind.Passenger);
        map.rotateWithTarget = headingUp;
        taxi.rotation = CityCab.Engine.Core.EulerAngles.ToQuaternion(0f, yaw, 0f);
        // Placed from the rotation just set, and 20 units away so that it stays in view at every
        // heading.
        ahead.transform.position = taxi.position + (taxi.forward * 20f);
        host.StepFrames(1);

        CityCab.Engine.UI.Image[] markers = [.. Markers(map)];
        CityCab.Engine.UI.Image arrow = markers[0];
        Assert.NotNull(arrow.sprite);
        Assert.Null(markers[1].sprite);
        // Turning the panel's up vector by the marker's rotation gives (-sin, cos) of the turn.
        // For -90 degrees that is (1, 0), pointing right.
        Vector3 up = Vector3.Transform(Vector3.UnitY, arrow.rectTransform.localRotation);
        Assert.Equal(-MathF.Sin(turn * MathF.PI / 180f), up.X, 3);
        Assert.Equal(MathF.Cos(turn * MathF.PI / 180f), up.Y, 3);
        // What lies ahead of the taxi is where its arrow points.
        Vector2 toAhead = Vector2.Normalize(markers[1].rectTransform.anchoredPosition - arrow.rectTransform.anchoredPosition);
        Assert.True(Vector2.Dot(toAhead, new Vector2(up.X, up.Y)) > 0.999f);
    }

    [Theory]
    // way to the next waypoint -> which way the arrow should point as the chase camera sees it
    [InlineData(0f, 0f, 1f, "up")]
    [InlineData(1f, 0f, 0f, "right")]
    [InlineData(-1f, 0f, 0f, "left")]
    [InlineData(0f, 0f, -1f, "down")]
    public void The_route_arrow_faces_the_chase_camera_and_points_the_way_it_sees(float x, float y, float z, string seen)
    {
        var (host, map, taxi) = Build();
        GameObject eye = host.CreateGameObject("Main Camera");
        // The tag marks this camera as the main one, the view the route arrow is expected to face.
        eye.tag = CityCab.Engine.Rendering.Camera.MainCameraTag;
        eye.AddComponent<CityCab.Engine.Rendering.Camera>();
        // A chase camera: behind the taxi (which faces +Z), a little above the arrow.
        eye.transform.position = taxi.position + new Vector3(0f, 4.5f, -8f);
        // The camera looks along +Z and slightly down, so world +Z appears as up on screen and +X
        // as right.
        eye.transform.LookAt(taxi.position + new Vector3(0f, 1f, 0f));
        map.SetRoute([taxi.position + (new Vector3(x, y, z) * 40f)]);
        host.StepFrames(1);

        Transform arrow = map.arrow!.transform;
        Vector3 toEye = Vector3.Normalize(eye.transform.position - arrow.position);
        Assert.True(Vector3.Dot(arrow.up, toEye) > 0.999f, "the arrow's face is turned to the camera");
        Vector3 screenRight = eye.transform.right, screenUp = eye.transform.up;
        // Projecting onto the camera's right and up axes drops depth, and normalising leaves only
        // the direction seen. The 0.95 limit below allows about 18 degrees of error.
        Vector2 onScreen = Vector2.Normalize(new Vector2(Vector3.Dot(arrow.forward, screenRight), Vector3.Dot(arrow.forward, screenUp)));
        Vector2 expected = seen switch
        {
            "up" => Vector2.UnitY,
            "down" => -Vector2.UnitY,
            "right" => Vector2.UnitX,
            _ => -Vector2.UnitX,
        };
        Assert.True(Vector2.Dot(onScreen, expected) > 0.95f, $"points {onScreen} on screen");
    }

    [Fact]
    public void Steady_frames_with_icons_and_a_route_allocate_nothing()
    {
        var (host, map, taxi) = Build();
        Icon(host, taxi, MiniMapIconKind.Player);
        map.SetRoute([taxi.position + new Vector3(0, 0, 30), taxi.position + new Vector3(30, 0, 30)]);
        // Warm-up frames let first-use allocations happen before the counter is read.
        host.StepFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            // The taxi moves every frame, so the map has new positions to work out, but only 0.3
            // units per axis in all, which keeps the first waypoint ahead.
            taxi.position += new Vector3(0.01f, 0, 0.01f);
            host.StepFrames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The icon is a child of its owner and so moves with it. The kind is set after the component
    /// is added, so callers step a frame before reading the map.
    /// </summary>
    private static MiniMapIconItem Icon(HeadlessHost host, Transform owner, MiniMapIconKind kind)
    {
        var item = host.CreateGameObject(kind + " Icon", owner).AddComponent<MiniMapIconItem>();
        item.kind = kind;
        return item;
    }

    /// <summary>
    /// Yields enabled and disabled images alike, in child order, and reads the children anew on
    /// each enumeration. The Icons layer must exist.
    /// </summary>
    private static IEnumerable<CityCab.Engine.UI.Image> Markers(Map map) =>
        map.panel!.rectTransform.Find("Icons")!.children.Select(c => c.gameObject.GetComponent<CityCab.Engine.UI.Image>()!);

    /// <summary>
    /// A missing Icons layer counts as zero, where Markers would throw.
    /// </summary>
    private static int EnabledIcons(Map map) => map.panel!.rectTransform.Find("Icons") is { } layer ? Markers(map).Count(m => m.enabled) : 0;
}
