using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// An on-screen steering wheel: drag it round with a finger or the mouse and it turns up to
/// <see cref="maximumSteeringAngle"/> either way; let go and it springs back to the centre at
/// <see cref="returnSpeed"/>. <see cref="input"/> is the steer it gives, -1 (left) to 1 (right).
/// The wheel's own graphic turns with it; while no pointer holds it, the graphic also follows the
/// player's keyboard and pad steering, so the wheel shows how the taxi is steered. Main thread;
/// allocates nothing per event or frame.
/// </summary>
public sealed class VehicleSteeringWheel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float _angle;
    private float _shown;
    private float _grabAngle;
    private float _grabWheel;
    private bool _dragging;

    /// <summary>How far the wheel turns each way, degrees.</summary>
    public float maximumSteeringAngle { get; set; } = 200f;

    /// <summary>Degrees per second the wheel turns back when let go (unscaled time).</summary>
    public float returnSpeed { get; set; } = 400f;

    /// <summary>The rectangle that turns with the wheel; the object's own when null.</summary>
    public RectTransform? wheel { get; set; }

    /// <summary>The wheel's turn in degrees, positive clockwise (to the right).</summary>
    public float angle => _angle;

    /// <summary>The turn the graphic shows, degrees: <see cref="angle"/> while held, else whichever of it and the keyboard's steer is further over.</summary>
    public float shownAngle => _shown;

    /// <summary>How fast the graphic follows the keyboard's steer, degrees per second (unscaled time).</summary>
    public float followSpeed { get; set; } = 2400f;

    /// <summary>The steer, -1 to 1.</summary>
    public float input => maximumSteeringAngle > 0f ? Math.Clamp(_angle / maximumSteeringAngle, -1f, 1f) : 0f;

    /// <summary>True while a pointer holds the wheel.</summary>
    public bool isHeld => _dragging;

    public void OnPointerDown(PointerEventData eventData)
    {
        _dragging = true;
        _grabAngle = PointerAngle(eventData.position);
        _grabWheel = _angle;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }
        float now = PointerAngle(eventData.position);
        // Unwrap across the ±180° seam so that a drag past the bottom keeps turning the same way.
        float delta = now - _grabAngle;
        delta -= 360f * MathF.Round(delta / 360f);
        _grabAngle = now;
        _grabWheel = Math.Clamp(_grabWheel + delta, -maximumSteeringAngle, maximumSteeringAngle);
        _angle = _grabWheel;
        _shown = _angle;
        Show();
    }

    public void OnPointerUp(PointerEventData eventData) => _dragging = false;

    /// <summary>Lets go of the wheel; it springs back from here.</summary>
    public void Release() => _dragging = false;

    /// <summary>Lets go and centres the wheel at once.</summary>
    public void ResetWheel()
    {
        _dragging = false;
        _angle = 0f;
        _shown = 0f;
        Show();
    }

    protected override void Update()
    {
        if (_dragging)
        {
            return;
        }
        float dt = Time.unscaledDeltaTime;
        if (_angle != 0f)
        {
            float step = returnSpeed * dt;
            _angle = MathF.Abs(_angle) <= step ? 0f : _angle - (MathF.Sign(_angle) * step);
        }
        float keys = KeyboardSteer() * maximumSteeringAngle;
        float target = MathF.Abs(keys) > MathF.Abs(_angle) ? keys : _angle;
        if (target == _shown)
        {
            return;
        }
        float follow = followSpeed * dt;
        _shown = MathF.Abs(target - _shown) <= follow ? target : _shown + (MathF.Sign(target - _shown) * follow);
        Show();
    }

    // The keys' and pad's steer of the player's car, which never includes this wheel's own input.
    private float KeyboardSteer() =>
        VehicleRegistry.For(Host).playerVehicle?.driver is VehiclePlayerInput player ? player.keyboardSteer : 0f;

    protected override void OnDisable() => ResetWheel();

    private void Show()
    {
        RectTransform? target = wheel ?? transform as RectTransform;
        if (target is not null)
        {
            // UI rotation is counter-clockwise for positive z; the wheel turns clockwise to the right.
            target.localEulerAngles = new Vector3(0f, 0f, -_shown);
        }
    }

    // The pointer's bearing about the wheel's centre, degrees clockwise on screen (y down).
    private float PointerAngle(Vector2 screenPoint)
    {
        RectTransform? target = wheel ?? transform as RectTransform;
        if (target is null)
        {
            return 0f;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        Vector3 mid = (corners[0] + corners[2]) * 0.5f;
        var centre = new Vector2(mid.X, Host.screen.height - mid.Y);
        Vector2 d = screenPoint - centre;
        return MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
    }
}
