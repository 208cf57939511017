using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Platform.MiniMap;
using CityCab.Testing;
using Map = CityCab.Platform.MiniMap.MiniMap;

namespace CityCab.Platform.Tests.MiniMap;

public sealed class MiniMapTests
{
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

    private static (HeadlessHost host, Map map, Transform taxi) Build()
    {
        HeadlessHost host = TestHosts.Create();
        host.sceneManager.Register("Map", _ => { });
        host.sceneManager.LoadSceneImmediately("Map");
        GameObject taxi = host.CreateGameObject("Taxi");
        taxi.transform.position = new Vector3(100, -55, 20);
        var map = host.CreateGameObject("MiniMap").AddComponent<Map>();
        map.target = taxi.transform;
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
        Assert.True(map.WorldToPanel(taxi.position).Length() < 1e-3f);
    }

    [Fact]
    public void Icons_are_found_while_active_and_hiding_one_removes_it_from_the_map()
    {
        var (host, map, taxi) = Build();
        MiniMapIconItem player = Icon(host, taxi, MiniMapIconKind.Player);
        GameObject passenger = host.CreateGameObject("Passenger");
        passenger.transform.position = taxi.position + new Vector3(-25, 0, 0);
        MiniMapIconItem pickUp = Icon(host, passenger.transform, MiniMapIconKind.Passenger);
        host.StepFrames(1);

        Assert.Same(player, map.FindActiveIconItem());
        Assert.Same(pickUp, map.FindActiveIconItem(MiniMapIconKind.Passenger));
        Assert.Null(map.FindActiveIconItem(MiniMapIconKind.DropPlace));
        Assert.Equal(2, EnabledIcons(map));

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
        far.transform.position = taxi.position + new Vector3(0, 0, 400);
        MiniMapIconItem item = Icon(host, far.transform, MiniMapIconKind.DropPlace);
        host.StepFrames(1);
        Assert.Equal(0, EnabledIcons(map));

        item.clampToEdge = true;
        host.StepFrames(1);
        Assert.Equal(1, EnabledIcons(map));
        CityCab.Engine.UI.Image marker = Markers(map).Single(m => m.enabled);
        float half = map.panel!.rectTransform.rect.height * 0.5f;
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
        Assert.True(Vector3.Dot(arrow.transform.forward, Vector3.UnitZ) > 0.999f);
        Assert.True(arrow.transform.position.Y > taxi.position.Y);

        taxi.position = start + new Vector3(0, 0, 28);
        host.StepFrames(1);
        Assert.Equal(2, map.nextWaypoint);
        Assert.True(Vector3.Dot(arrow.transform.forward, Vector3.UnitX) > 0.99f);

        map.ClearRoute();
        host.StepFrames(1);
        Assert.False(renderer.enabled);
    }

    [Fact]
    public void Steady_frames_with_icons_and_a_route_allocate_nothing()
    {
        var (host, map, taxi) = Build();
        Icon(host, taxi, MiniMapIconKind.Player);
        map.SetRoute([taxi.position + new Vector3(0, 0, 30), taxi.position + new Vector3(30, 0, 30)]);
        host.StepFrames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            taxi.position += new Vector3(0.01f, 0, 0.01f);
            host.StepFrames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static MiniMapIconItem Icon(HeadlessHost host, Transform owner, MiniMapIconKind kind)
    {
        var item = host.CreateGameObject(kind + " Icon", owner).AddComponent<MiniMapIconItem>();
        item.kind = kind;
        return item;
    }

    private static IEnumerable<CityCab.Engine.UI.Image> Markers(Map map) =>
        map.panel!.rectTransform.Find("Icons")!.children.Select(c => c.gameObject.GetComponent<CityCab.Engine.UI.Image>()!);

    private static int EnabledIcons(Map map) => map.panel!.rectTransform.Find("Icons") is { } layer ? Markers(map).Count(m => m.enabled) : 0;
}
