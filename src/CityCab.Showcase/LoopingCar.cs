/*
 * Adds up the distance driven and turns it into a side of the square and a place on it, so
 * position and heading depend on that distance alone.
 */
using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Showcase;

/// <summary>Drives its object round a square loop of streets at a steady speed (preview scene traffic).</summary>
public sealed class LoopingCar : Behaviour
{
    public float radius = 50f;
    public float speed = 12f;
    public float phase;

    private float _distance;

    /// <summary>
    /// Phase counts in radii, so 8 is a full lap.
    /// </summary>
    protected override void Start() => _distance = phase * radius;

    protected override void Update()
    {
        _distance += speed * Time.deltaTime;
        float side = radius * 2f;
        float d = _distance % (side * 4f);
        int edge = (int)(d / side);
        // Runs from -radius to radius: with radius 50, distance 130 gives edge 1 and t = -20.
        float t = d - edge * side - radius;
        (Vector3 pos, float yaw) = edge switch
        {
            0 => (new Vector3(t, 0, -radius), 90f),
            1 => (new Vector3(radius, 0, t), 0f),
            2 => (new Vector3(-t, 0, radius), 270f),
            _ => (new Vector3(-radius, 0, -t), 180f),
        };
        transform.localPosition = pos;
        transform.localEulerAngles = new Vector3(0, yaw, 0);
    }
}
