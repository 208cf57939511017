/*
 * Checks the engine's transform maths and hierarchy rules: Euler angles to quaternions and back,
 * world values derived from a parent, re-parenting, activity inherited from a parent, and LookAt.
 * The first two tests call the static conversions directly, while the others build a headless host
 * and create their objects in it. Vectors are compared through one small-distance helper, so float
 * rounding does not fail a test.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Testing;

namespace CityCab.Engine.Tests.Api;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw turns forward toward +X
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 270, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]    // negative pitch looks up
    [InlineData(0, 0, 90, 0, 0, 1)]     // roll keeps forward
    public void Euler_angles_turn_forward_as_documented(float x, float y, float z, float fx, float fy, float fz)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(x, y, z));
        AssertNear(new Vector3(fx, fy, fz), forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(-5.005f, 0, 2.519f)]
    [InlineData(0.376f, -4.594f, 0)]
    [InlineData(30, 140, 6)]
    [InlineData(90, 45, 0)]              // gimbal lock
    [InlineData(-90, 10, 0)]
    public void Euler_angles_read_back_as_the_same_rotation_in_0_to_360(float x, float y, float z)
    {
        // The angles themselves may come back different, as at gimbal lock where yaw and roll turn
        // about one axis, so the rotations are compared instead.
        Quaternion q = EulerAngles.ToQuaternion(x, y, z);
        Vector3 back = EulerAngles.FromQuaternion(q);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        Quaternion again = EulerAngles.ToQuaternion(back);
        // A quaternion and its negation are the same rotation, hence the absolute value; a dot
        // product near 1 means they match.
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.99999f, $"{back} does not rebuild {x},{y},{z}");
    }

    [Fact]
    public void World_values_follow_the_parent_and_set_parent_keeps_the_world_placement()
    {
        using HeadlessHost host = TestHosts.Create();
        Transform parent = host.CreateGameObject("p").transform;
        Transform child = host.CreateGameObject("c", parent).transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        child.localPosition = new Vector3(0, 0, 1);

        // The local offset (0,0,1) is scaled to (0,0,2), turned by the 90 degree yaw to (2,0,0),
        // then added to the parent's (10,0,0).
        AssertNear(new Vector3(12, 0, 0), child.position);
        AssertNear(new Vector3(1, 0, 0), child.forward);
        AssertNear(new Vector3(2, 2, 2), child.lossyScale);

        Transform other = host.CreateGameObject("o").transform;
        other.position = new Vector3(0, 5, 0);
        child.SetParent(other, worldPositionStays: true);
        AssertNear(new Vector3(12, 0, 0), child.position);
        AssertNear(new Vector3(1, 0, 0), child.forward);
        // The new parent is neither turned nor scaled, so the kept world place minus (0,5,0) gives
        // the local one.
        AssertNear(new Vector3(12, -5, 0), child.localPosition);

        // Without worldPositionStays the local position is kept, so with no parent (12,-5,0)
        // becomes the world position.
        child.SetParent(null, worldPositionStays: false);
        AssertNear(new Vector3(12, -5, 0), child.position);
        Assert.Contains(child.gameObject, host.sceneManager.activeScene.rootObjects);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates()
    {
        using HeadlessHost host = TestHosts.Create();
        GameObject off = host.CreateGameObject("off");
        off.SetActive(false);
        GameObject obj = host.CreateGameObject("obj");
        obj.transform.SetParent(off.transform);
        Assert.False(obj.activeInHierarchy);
        Assert.True(obj.activeSelf);
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target()
    {
        using HeadlessHost host = TestHosts.Create();
        Transform cam = host.CreateGameObject("cam").transform;
        cam.position = new Vector3(0, 5, -10);
        cam.LookAt(Vector3.Zero);
        AssertNear(Vector3.Normalize(new Vector3(0, -5, 10)), cam.forward);
        // The camera looks down by about 27 degrees, which leaves up.Y near 0.89; an upside-down
        // result would be negative.
        Assert.True(cam.up.Y > 0.8f);
        AssertNear(Vector3.UnitX, cam.right);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
