using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;

namespace CityCab.Platform.MiniMap;

/// <summary>
/// A flat arrow floating above the mini-map's target, turned toward the route's next waypoint;
/// hidden while there is no route. Made by <see cref="MiniMap"/>. Main thread; allocates nothing per frame.
/// </summary>
public sealed class RouteArrow : Behaviour
{
    private static readonly Lazy<Mesh> _mesh = new(BuildMesh);

    /// <summary>The map whose target and route the arrow follows.</summary>
    public MiniMap? map;

    /// <summary>Height above the target's origin, in world units.</summary>
    public float height = 3.2f;

    public Material material = new(new Color(0.2f, 0.85f, 0.35f), "RouteArrow") { unlit = true };

    private MeshRenderer? _renderer;

    protected override void Awake()
    {
        _renderer = gameObject.AddComponent<MeshRenderer>();
        _renderer.mesh = _mesh.Value;
        _renderer.material = material;
    }

    protected override void LateUpdate()
    {
        if (_renderer is null)
        {
            return;
        }
        _renderer.material = material;
        Transform? target = map?.target;
        Vector3? next = map?.NextWaypoint();
        if (target is null || !EngineObject.IsAlive(target) || next is not { } goal)
        {
            _renderer.enabled = false;
            return;
        }
        Vector3 at = target.position + new Vector3(0f, height, 0f);
        Vector3 way = goal - target.position;
        way.Y = 0f;
        _renderer.enabled = true;
        float yaw = way.LengthSquared() > 1e-6f ? MiniMap.Yaw(way) : MiniMap.Yaw(target.forward);
        transform.SetPositionAndRotation(at, EulerAngles.ToQuaternion(0f, yaw, 0f));
    }

    /// <summary>An arrow lying flat, pointing along +Z: a shaft and a head, thin enough to read as a sign.</summary>
    private static Mesh BuildMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, -0.35f), new Vector3(0.45f, 0.12f, 1.1f));
        Vector3 up = Vector3.UnitY, down = -Vector3.UnitY;
        const float y = 0.06f;
        Vector3 tip = new(0f, y, 1.1f), left = new(-0.8f, y, 0.2f), right = new(0.8f, y, 0.2f);
        Vector3 tipB = tip with { Y = -y }, leftB = left with { Y = -y }, rightB = right with { Y = -y };
        int t = b.AddVertex(tip, up, Vector2.Zero), l = b.AddVertex(left, up, Vector2.Zero), r = b.AddVertex(right, up, Vector2.Zero);
        b.AddTriangle(t, l, r, up);
        int tb = b.AddVertex(tipB, down, Vector2.Zero), lb = b.AddVertex(leftB, down, Vector2.Zero), rb = b.AddVertex(rightB, down, Vector2.Zero);
        b.AddTriangle(tb, lb, rb, down);
        return b.ToMesh("RouteArrow");
    }
}
