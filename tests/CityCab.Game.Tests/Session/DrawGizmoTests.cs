/*
 * Checks which debug lines and spheres the gizmo on a lane object records for its child points,
 * and which children end up in its path. Build makes a headless host with a loaded scene and a
 * lane whose children stand ten units apart. Each test then sets the debug drawing switch, steps
 * frames and compares the recorded shapes and the path, so a step has to come before the asserts.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Game.Session;
using CityCab.Testing;

namespace CityCab.Game.Tests.Session;

public sealed class DrawGizmoTests
{
    private static (HeadlessHost host, DrawGizmo gizmo) Build(params string[] children)
    {
        HeadlessHost host = TestHosts.Create();
        host.sceneManager.Register("Lanes", _ => { });
        host.sceneManager.LoadSceneImmediately("Lanes");
        GameObject lane = host.CreateGameObject("Lane");
        lane.transform.position = new Vector3(-100, 0, 0);
        var gizmo = lane.AddComponent<DrawGizmo>();
        for (int i = 0; i < children.Length; i++)
        {
            // This sets the world position after parenting, so the lane's offset of -100 must not
            // show in the results: child 1 is expected at (10, 1, 0).
            host.CreateGameObject(children[i], lane.transform).transform.position = new Vector3(i * 10, 1, 0);
        }
        return (host, gizmo);
    }

    [Fact]
    public void Children_A_B_C_draw_two_lines_and_spheres_at_B_and_C_only_in_authoring_mode()
    {
        var (host, gizmo) = Build("A", "B", "C");
        host.StepFrames(1);
        Assert.Empty(host.debugDraw.lines);
        Assert.Empty(host.debugDraw.spheres);

        host.debugDraw.enabled = true;
        host.StepFrames(1);
        Vector3 a = new(0, 1, 0), b = new(10, 1, 0), c = new(20, 1, 0);
        Assert.Equal([new DebugLine(a, b, Color.white), new DebugLine(b, c, Color.white)], host.debugDraw.lines);
        // The first point gets no sphere, so three points give two lines and two spheres.
        Assert.Equal([new DebugSphere(b, 0.1f, Color.white), new DebugSphere(c, 0.1f, Color.white)], host.debugDraw.spheres);
        Assert.Equal(["A", "B", "C"], gizmo.path.Select(t => t.name));

        // The record is per frame: it does not pile up.
        host.StepFrames(3);
        Assert.Equal(2, host.debugDraw.lines.Count);
    }

    [Fact]
    public void The_path_walks_depth_first_skips_inactive_branches_and_one_point_draws_nothing()
    {
        var (host, gizmo) = Build("A", "B", "C");
        host.debugDraw.enabled = true;
        Transform a = gizmo.transform.GetChild(0), b = gizmo.transform.GetChild(1);
        // B1 is active itself but hangs under the inactive B, so it drops out too; A1 comes before
        // A's sibling C.
        host.CreateGameObject("A1", a);
        host.CreateGameObject("B1", b);
        b.gameObject.SetActive(false);
        host.StepFrames(1);
        Assert.Equal(["A", "A1", "C"], gizmo.path.Select(t => t.name));
        Assert.Equal(2, host.debugDraw.lines.Count);

        var (single, lone) = Build("Only");
        single.debugDraw.enabled = true;
        single.StepFrames(1);
        // The path still holds the lone point, but a line needs two.
        Assert.Single(lone.path);
        Assert.Empty(single.debugDraw.lines);
        Assert.Empty(single.debugDraw.spheres);
    }
}
