using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Game.Content.City;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Scenes.PlayArea;

/// <summary>
/// Keeps a waiting passenger's pick-up volume (and the pad on it, its child) on the lane beside
/// the passenger: whenever the passenger is put somewhere new while the pad still shows, the
/// volume moves to <see cref="PickupZone.Locate"/>'s stretch of lane, turned along it. Walking to
/// the taxi hides the pad first, so the volume is left alone from then on. Runs in LateUpdate, after
/// the frame's placement. Main thread; a refit walks the lanes once, other frames cost a comparison.
/// </summary>
public sealed class PickupZoneFitter : Behaviour
{
    /// <summary>A move shorter than this is not a new placement.</summary>
    private const float Moved = 0.25f;

    public LaneGraph? graph;

    /// <summary>The pick-up volume, a child of the passenger.</summary>
    public Transform? volume;

    /// <summary>The pad; refits stop once it is hidden.</summary>
    public GameObject? plane;

    private Vector3 _fittedAt;
    private bool _fitted;

    /// <summary>OnEnable: a passenger taken from the pool is fitted afresh wherever it is put.</summary>
    protected override void OnEnable() => _fitted = false;

    protected override void LateUpdate()
    {
        if (graph is null || volume is null || plane is null || !plane.activeSelf)
        {
            return;
        }
        Vector3 at = transform.position;
        if (_fitted && Vector3.DistanceSquared(at, _fittedAt) < Moved * Moved)
        {
            return;
        }
        Fit(at);
    }

    /// <summary>Moves the volume onto the lane nearest <paramref name="feet"/>; leaves it under the feet when no lane qualifies.</summary>
    public void Fit(Vector3 feet)
    {
        _fitted = true;
        _fittedAt = feet;
        if (graph is null || volume is null || !PickupZone.Locate(graph, feet, out Vector3 centre, out Lane? lane) || lane is null)
        {
            return;
        }
        Vector3 along = lane.direction;
        volume.SetPositionAndRotation(centre, CityBuilder.Facing(new Vector3(along.X, 0f, along.Z)));
    }
}
