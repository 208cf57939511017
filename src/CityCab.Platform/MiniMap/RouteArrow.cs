using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;

namespace CityCab.Platform.MiniMap;

/// <summary>
/// An arrow floating above the mini-map's target that shows the way to the route's next waypoint;
/// hidden while there is no route. It turns its face to the window's main camera, like a road sign,
/// and points along the way as that camera sees it: a way straight ahead points up the screen, a
/// turn points to its side, a way back points down. Lying flat it would be seen edge-on from a
/// chase camera just behind and above the taxi. Made by <see cref="MiniMap"/>. Main thread;
/// allocates nothing per frame.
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
        way = way.LengthSquared() > 1e-6f ? Vector3.Normalize(way) : Flat(target.forward);
        _renderer.enabled = true;
        transform.SetPositionAndRotation(at, Facing(way, at, Viewer()));
    }

    /// <summary>
    /// The arrow's rotation at <paramref name="at"/> for a way along <paramref name="way"/> (flat, unit),
    /// read as a road sign seen from <paramref name="eye"/>: the face turned to the eye, ahead (away
    /// from the eye) pointing up, a turn pointing to its side, back pointing down. Without an eye, or
    /// with one straight overhead, it lies flat and points along the way.
    /// </summary>
    public static Quaternion Facing(Vector3 way, Vector3 at, Vector3? eye)
    {
        if (eye is { } e && (e - at).LengthSquared() > 1e-4f)
        {
            Vector3 toEye = Vector3.Normalize(e - at);
            Vector3 ahead = new(-toEye.X, 0f, -toEye.Z);
            if (ahead.LengthSquared() > 1e-4f)
            {
                ahead = Vector3.Normalize(ahead);
                Vector3 right = Vector3.Cross(Vector3.UnitY, ahead);
                Vector3 signUp = Vector3.Normalize(Vector3.UnitY - (toEye * toEye.Y));
                Vector3 shown = (right * Vector3.Dot(way, right)) + (signUp * Vector3.Dot(way, ahead));
                if (shown.LengthSquared() > 1e-6f)
                {
                    return Transform.LookRotation(shown, toEye);
                }
            }
        }
        return way.LengthSquared() > 1e-6f ? Transform.LookRotation(way, Vector3.UnitY) : Quaternion.Identity;
    }

    private Vector3? Viewer()
    {
        Camera? eye = Host.rendering.mainCamera;
        return eye is null || eye == map?.mapCamera ? null : eye.transform.position;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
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
