using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Game.Content.DropPlace;

/// <summary>
/// Bobs its object up and down and turns it slowly, so the drop place's arrow catches the eye.
/// Runs on game time: it stands still while the game is paused. Main thread; allocates nothing.
/// </summary>
public sealed class DropBeacon : Behaviour
{
    public float amplitude = 0.6f;
    public float period = 1.6f;
    public float degreesPerSecond = 90f;

    private float _baseY;
    private float _t;

    protected override void Start() => _baseY = transform.localPosition.Y;

    protected override void Update()
    {
        _t += Time.deltaTime;
        Vector3 p = transform.localPosition;
        p.Y = _baseY + (amplitude * MathF.Sin(_t * MathF.PI * 2f / period));
        transform.localPosition = p;
        transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
    }
}
