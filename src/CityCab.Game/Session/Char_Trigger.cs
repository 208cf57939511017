using System.Collections;
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Sequences;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Session;

/// <summary>
/// A passenger's pick-up volume: a taxi that stops inside it starts the boarding sequence, once.
/// Main thread only.
/// </summary>
public sealed partial class Char_Trigger : Behaviour
{
#pragma warning disable IDE1006 // named as the game describes it
    private Char_Walk? CW;
    private bool trigger = true;
#pragma warning restore IDE1006

    /// <summary>The pick-up marker on the ground; hidden when boarding has filled the bar.</summary>
    public GameObject? Plane;

    // The taxi's collider the running boarding sequence works on; a routine started by name takes no argument.
    private Collider? _other;

    private static readonly WaitForSeconds _step = new(0.01f);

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
        if (FindObjectOfType<VehicleCamera>() is { } camera)
        {
            camera.tpsDistance = 10f;
            camera.tpsHeight = 10f;
        }
        drive?.PlayMenu?.SetActive(false);
        GameObject? frame = drive?.LoadBar?.transform.parent?.gameObject;
        frame?.SetActive(true);
        yield return _step;
        float fill = drive?.LoadBar?.fillAmount ?? 0f;
        while (true)
        {
            if (drive?.LoadBar is { } bar)
            {
                bar.fillAmount += Time.deltaTime * CarDrive.LoadRate;
                fill = bar.fillAmount;
            }
            else
            {
                fill += Time.deltaTime * CarDrive.LoadRate;
            }
            if (fill > 0.99f)
            {
                frame?.SetActive(false);
                CW?.Walk();
                Plane?.SetActive(false);
                yield break;
            }
            yield return _step;
        }
    }
}
