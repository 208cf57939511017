using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// A third-person follow camera for the player's car: it stays <see cref="tpsDistance"/> behind
/// and <see cref="tpsHeight"/> above the car, swings round after it with
/// <see cref="tpsRotationDamping"/>, rises and falls with <see cref="tpsHeightDamping"/>, and
/// looks at a point above the car. It follows in LateUpdate, after the car's interpolated pose
/// is set for the frame, so it does not stutter against the fixed physics tick.
/// <para>It keeps a clear line to the car: rays from the point looked at toward the camera (one
/// through the middle, four through the corners of the near plane) find static geometry and the
/// scene's <see cref="obstacles"/>, and the camera moves in to just short of the nearest at once,
/// then eases back out at <see cref="occlusionReturn"/> once the way is clear. Kinematic bodies
/// (traffic cars) count as geometry; loose dynamic bodies and the car followed never push it in.</para>
/// <para>It never sits inside or on the car: it keeps <see cref="carClearance"/> outside the box of
/// the car's colliders. When pulling in would come closer than that (a car or a wall right behind),
/// it rises instead, looking down over the obstacle at a steeper angle, and sinks back as the way clears.</para>
/// Put it on the camera's object. Main thread; allocates nothing.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    private float _yaw;
    private float _height;
    private bool _snapped;
    private float _reach = float.PositiveInfinity;
    private Camera? _camera;
    // Static geometry and kinematic bodies (a traffic car stopped right behind hides the car as a wall
    // does); kept so a cast allocates nothing.
    private static readonly Func<Collider, bool> _solid = c => c.attachedRigidbody is not { } body || body.isKinematic;
    private Rigidbody? _followedBody;
    private Vector3 _carMin = new(-0.5f);
    private Vector3 _carMax = new(0.5f);
    private float _rise;

    // How the camera rises over what stands right behind the car: steps of pitch above its usual angle, up to a cap.
    private const float RiseStep = 12f;
    private const int RiseSteps = 6;
    private const float MaxPitch = 80f;

    /// <summary>The car followed, or null (the camera then stays where it is).</summary>
    public GameObject? playerCar { get; private set; }

    /// <summary>Distance behind the car, metres.</summary>
    public float tpsDistance { get; set; } = 6.5f;

    /// <summary>Height above the car, metres.</summary>
    public float tpsHeight { get; set; } = 2.6f;

    /// <summary>How quickly the height catches up, per second (higher is stiffer).</summary>
    public float tpsHeightDamping { get; set; } = 2f;

    /// <summary>How quickly the camera swings round behind the car, per second.</summary>
    public float tpsRotationDamping { get; set; } = 3f;

    /// <summary>The point looked at is this far above the car's origin, metres.</summary>
    public float lookAtHeight { get; set; } = 1.1f;

    /// <summary>
    /// How much further back and higher the camera sits on a screen taller than wide, where the
    /// narrow view would otherwise fill with the car: distance and height grow by this share of
    /// (height / width - 1), at most doubling. 0 keeps the landscape framing.
    /// </summary>
    public float portraitPullBack { get; set; } = 0.6f;

    /// <summary>Colliderless things to keep out of (foliage), or null. Set by the scene.</summary>
    public IVehicleCameraObstacles? obstacles { get; set; }

    /// <summary>The layers whose static colliders block the view; every layer by default.</summary>
    public int occluderLayers { get; set; } = PhysicsSystem.AllLayers;

    /// <summary>How far the camera stays in front of what blocks it, metres (more than the near plane's reach).</summary>
    public float occlusionMargin { get; set; } = 0.45f;

    /// <summary>The closest the camera comes to the point looked at when pulled in, metres.</summary>
    public float minimumDistance { get; set; } = 0.6f;

    /// <summary>How quickly the camera eases back out once the view is clear, per second (higher is quicker).</summary>
    public float occlusionReturn { get; set; } = 2.5f;

    /// <summary>The least gap, metres, between the camera and the box round the car's colliders.</summary>
    public float carClearance { get; set; } = 0.6f;

    /// <summary>True when the last follow had to pull the camera in front of something.</summary>
    public bool pulledIn { get; private set; }

    /// <summary>How far above its usual angle the camera has risen to keep out of the car, degrees (0 when it need not).</summary>
    public float rise => _rise;

    /// <summary>
    /// Follows <paramref name="car"/> from now on (null stops following), starting right behind
    /// it rather than sweeping there from the old place.
    /// </summary>
    public void SetPlayerCar(GameObject? car)
    {
        playerCar = car;
        _followedBody = car?.GetComponent<Rigidbody>();
        _snapped = false;
        _reach = float.PositiveInfinity;
        _rise = 0f;
        MeasureCar(car);
    }

    // The box round the car's colliders in its own space, which the camera keeps out of. Set-up
    // time; allocates. A car without colliders gets a metre's cube about its origin.
    private void MeasureCar(GameObject? car)
    {
        _carMin = new Vector3(-0.5f);
        _carMax = new Vector3(0.5f);
        if (car is null)
        {
            return;
        }
        bool any = false;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (BoxCollider box in car.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (box.isTrigger)
            {
                continue;
            }
            Vector3 half = box.size * 0.5f;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                Vector3 local = car.transform.InverseTransformPoint(box.transform.TransformPoint(box.center + corner));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
                any = true;
            }
        }
        if (any)
        {
            _carMin = min;
            _carMax = max;
        }
    }

    /// <summary>LateUpdate: the follow.</summary>
    protected override void LateUpdate()
    {
        GameObject? car = playerCar;
        if (car is null || !EngineObject.IsAlive(car))
        {
            return;
        }
        Transform target = car.transform;
        Vector3 forward = target.forward;
        float wantedYaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        float framing = PortraitFraming();
        float wantedHeight = target.position.Y + (tpsHeight * framing);
        if (!_snapped)
        {
            _yaw = wantedYaw;
            _height = wantedHeight;
            _snapped = true;
        }
        else
        {
            float dt = Time.deltaTime;
            _yaw = LerpAngle(_yaw, wantedYaw, 1f - MathF.Exp(-tpsRotationDamping * dt));
            _height += (wantedHeight - _height) * (1f - MathF.Exp(-tpsHeightDamping * dt));
        }
        float rad = _yaw * (MathF.PI / 180f);
        var behind = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        Vector3 position = target.position - (behind * (tpsDistance * framing));
        position.Y = _height;
        Vector3 look = target.position + new Vector3(0f, lookAtHeight, 0f);
        transform.position = KeepClear(target, look, position);
        transform.LookAt(look);
    }

    // Moves the wanted position toward the point looked at until nothing stands between them; when
    // that would bring it into the car's box (plus the clearance), it rises over the obstacle instead.
    private Vector3 KeepClear(Transform car, Vector3 look, Vector3 wanted)
    {
        Vector3 toCamera = wanted - look;
        float full = toCamera.Length();
        if (!(full > 1e-3f) || !float.IsFinite(full))
        {
            return wanted;
        }
        Vector3 dir = toCamera / full;
        float dt = Time.deltaTime;
        float ease = 1f - MathF.Exp(-occlusionReturn * dt);

        // The least rise at which the camera can stand clear of both the scene and the car.
        float needRise = RiseSteps * RiseStep;
        float needAllowed = 0f, needClear = 0f;
        for (int k = 0; k <= RiseSteps; k++)
        {
            Vector3 d = Raised(dir, k * RiseStep);
            needAllowed = Allowed(look, d, full, out needClear);
            if (needAllowed >= CarExit(car, look, d))
            {
                needRise = k * RiseStep;
                break;
            }
        }
        // Up at once (a frame inside the car shows its insides); down gently as the way clears.
        _rise = needRise > _rise ? needRise : _rise + ((needRise - _rise) * ease);
        if (_rise < 0.01f)
        {
            _rise = 0f;
        }

        Vector3 raised = Raised(dir, _rise);
        float clear = needClear;
        // Steady following sits at the rise just tried, so its casts serve again.
        float allowed = _rise == needRise ? needAllowed : Allowed(look, raised, full, out clear);
        float exit = CarExit(car, look, raised);
        allowed = MathF.Max(allowed, exit);
        if (allowed < _reach)
        {
            // In at once: a frame inside a wall is a grey screen.
            _reach = allowed;
        }
        else
        {
            _reach += (allowed - _reach) * ease;
        }
        // Never inside the car, whatever the easing left.
        _reach = MathF.Max(_reach, exit);
        pulledIn = clear < full + occlusionMargin || _rise > 0f;
        return _rise == 0f && _reach >= full - 1e-4f ? wanted : look + (raised * MathF.Min(_reach, full));
    }

    // How far from the point looked at the camera may stand along dir: short of what blocks the way, at most the full distance.
    private float Allowed(Vector3 look, Vector3 dir, float full, out float clear)
    {
        clear = ClearDistance(look, dir, full + occlusionMargin);
        return MathF.Max(MathF.Min(full, clear - occlusionMargin), MathF.Min(minimumDistance, full));
    }

    // dir pitched up by degrees more, at most MaxPitch above the horizontal, keeping its heading.
    private static Vector3 Raised(Vector3 dir, float degrees)
    {
        if (degrees <= 0f)
        {
            return dir;
        }
        var flat = new Vector2(dir.X, dir.Z);
        float flatLength = flat.Length();
        if (flatLength < 1e-4f)
        {
            return dir;
        }
        flat /= flatLength;
        float pitch = MathF.Min(MathF.Atan2(dir.Y, flatLength) + (degrees * (MathF.PI / 180f)), MaxPitch * (MathF.PI / 180f));
        float cos = MathF.Cos(pitch);
        return new Vector3(flat.X * cos, MathF.Sin(pitch), flat.Y * cos);
    }

    // The distance along dir from the point looked at to where the ray leaves the car's box grown by
    // the clearance (0 when the ray misses it): the camera stands no nearer than that.
    private float CarExit(Transform car, Vector3 look, Vector3 dir)
    {
        Vector3 o = car.InverseTransformPoint(look);
        Vector3 d = car.InverseTransformDirection(dir);
        Vector3 grow = new(carClearance);
        Vector3 min = _carMin - grow, max = _carMax + grow;
        float t0 = float.MinValue, t1 = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-7f)
            {
                if (oa < lo || oa > hi)
                {
                    return 0f;
                }
                continue;
            }
            float ta = (lo - oa) / da, tb = (hi - oa) / da;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
        }
        return t0 > t1 || t1 < 0f ? 0f : t1;
    }

    // The free distance from the point looked at along dir: the nearest hit of five parallel rays
    // (the middle and the near plane's corners), of static colliders and of the scene's obstacles.
    private float ClearDistance(Vector3 look, Vector3 dir, float reach)
    {
        Camera? cam = _camera ??= GetComponent<Camera>();
        float near = cam?.nearClipPlane ?? 0.3f;
        float fov = cam?.fieldOfView ?? 60f;
        float halfHeight = near * MathF.Tan(fov * 0.5f * (MathF.PI / 180f)) * 1.2f;
        float aspect = Host.screen.height > 0 ? (float)Host.screen.width / Host.screen.height : 16f / 9f;
        float halfWidth = halfHeight * aspect;
        Vector3 right = Vector3.Cross(Vector3.UnitY, dir);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        Vector3 up = Vector3.Cross(dir, right);

        var filter = new RaycastFilter { layerMask = occluderLayers, ignore = _followedBody, predicate = _solid };
        float nearest = reach;
        for (int i = 0; i < 5; i++)
        {
            Vector3 offset = i switch
            {
                0 => Vector3.Zero,
                1 => (right * halfWidth) + (up * halfHeight),
                2 => (right * halfWidth) - (up * halfHeight),
                3 => -(right * halfWidth) + (up * halfHeight),
                _ => -(right * halfWidth) - (up * halfHeight),
            };
            Vector3 origin = look + offset;
            if (Host.physics.Raycast(origin, dir, out RaycastHit hit, nearest, filter))
            {
                nearest = MathF.Min(nearest, hit.distance);
            }
            if (obstacles is { } soft && soft.Cast(origin, dir, nearest, out float d))
            {
                nearest = MathF.Min(nearest, d);
            }
        }
        return nearest;
    }

    private float PortraitFraming()
    {
        int width = Host.screen.width;
        int height = Host.screen.height;
        if (width <= 0 || height <= width)
        {
            return 1f;
        }
        return Math.Min(2f, 1f + (portraitPullBack * (((float)height / width) - 1f)));
    }

    private static float LerpAngle(float from, float to, float t)
    {
        float delta = to - from;
        delta -= 360f * MathF.Round(delta / 360f);
        return from + (delta * t);
    }
}
