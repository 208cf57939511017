using System.Collections;
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Session;

/// <summary>
/// A passenger's pick-up volume: a taxi that stops inside it starts the boarding sequence, once.
/// Main thread only.
/// </summary>
public sealed partial class Char_Trigger : Behaviour, ILoadingOwner
{
#pragma warning disable IDE1006 // named as the game describes it
    private Char_Walk? CW;
    private bool trigger = true;
#pragma warning restore IDE1006

    /// <summary>The pick-up marker on the ground; hidden when boarding has filled the bar.</summary>
    public GameObject? Plane;

    // The taxi's collider the running boarding sequence works on; a routine started by name takes no argument.
    private Collider? _other;

    /// <summary>How far back and how high the follow camera sits while the passenger boards.</summary>
    public const float BoardingCameraDistance = 10f;

    /// <summary>True once boarding has started; it never starts again.</summary>
    public bool boardingStarted => !trigger;

    protected override void Start() => CW = GetComponentInParent<Char_Walk>();

    /// <summary>Start of boarding: the player's taxi at a standstill (speed truncated to 0) inside the volume, once.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!trigger || !other.CompareTag("Player"))
        {
            return;
        }
        VehicleController? taxi = other.GetComponent<VehicleController>() ?? other.GetComponentInParent<VehicleController>();
        if (taxi is null || MathF.Truncate(taxi.speed) > 0f)
        {
            return;
        }
        if (other.attachedRigidbody is { } body)
        {
            body.velocity = Vector3.Zero;
        }
        _other = other;
        StartCoroutine(nameof(Loading));
        trigger = false;
    }

    /// <summary>The boarding sequence, started and stopped by its name: fills the taxi's load bar, then sends the passenger walking to the door.</summary>
    private IEnumerator Loading()
    {
        Collider? other = _other;
        CarDrive? drive = other is null ? null : other.GetComponent<CarDrive>() ?? other.GetComponentInParent<CarDrive>();
        return LoadingSequence.Run(Host, drive, BoardingCameraDistance, this);
    }

    // Boarding does not watch the session: it completes even if the taxi drives off.
    bool ILoadingOwner.halted => false;

    void ILoadingOwner.Filled(VehicleCamera? camera)
    {
        CW?.Walk();
        Plane?.SetActive(false);
    }
}
