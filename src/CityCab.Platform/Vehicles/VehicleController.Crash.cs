using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.Vehicles;

// Crash reporting: a hard enough hit plays a crash clip where the car is and tells the
// listener on the same object. A car with several colliders (a body and a cabin) can begin
// several collisions with one other car in one bump; that is still one crash.
public sealed partial class VehicleController
{
    /// <summary>How long after a crash the same other body (or any static collider, for one after a static one) beginning a collision again is still that crash, seconds.</summary>
    public const float SameCrashSeconds = 0.5f;

    [NonSerialized]
    private readonly RecentBumps _crashedInto = new(SameCrashSeconds);

    // Everything without a body counts as one thing: a wall built of many pieces (a ramp's
    // parapet) scraped along begins a collision with each piece, and that is still one crash.
    private static readonly object _staticWorld = new();

    /// <summary>The least impact speed (length of the relative velocity, m/s) that counts as a crash; 5 by default.</summary>
    public float minimumCollisionForce { get; set; } = 5f;

    /// <summary>The crash sounds; one is picked at random per crash. Without any, no hit counts as a crash.</summary>
    public AudioClip[]? crashClips { get; set; }

    /// <summary>Volume of the crash sounds, 0 to 1.</summary>
    public float crashVolume { get; set; } = 1f;

    /// <summary>Crashes reported since the car woke.</summary>
    public int crashCount { get; private set; }

    /// <summary>OnCollisionEnter: the crash rule; on a crash (not the same bump as one within <see cref="SameCrashSeconds"/>), a sound and the listener's LowLife.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject? parent = transform.parent?.gameObject;
        bool hitOnParent = collision.contactCount > 0 && parent is not null
            && ReferenceEquals(collision.GetContact(0).thisCollider.gameObject, parent);
        bool isCrash = VehicleCrashRule.IsCrash(
            collision.gameObject.CompareTag(VehicleCrashRule.RoadTag),
            collision.contactCount,
            collision.relativeVelocity.Length(),
            minimumCollisionForce,
            crashClips is { Length: > 0 },
            hitOnParent);
        if (!isCrash || _crashedInto.IsSameBump(collision.rigidbody ?? _staticWorld, Host.time.timeAsDouble))
        {
            return;
        }
        crashCount++;
        Log.LogInformation("Crashed into '{Other}' at {Speed:0.0} m/s", collision.gameObject.name, collision.relativeVelocity.Length());
        PlayCrashSound(crashClips![Random.Range(0, crashClips.Length)]);
        GetComponent<IVehicleCrashListener>()?.LowLife();
    }

    // A crash is rare: a new object per sound is fine, and it removes itself when the clip ends.
    private void PlayCrashSound(AudioClip clip)
    {
        GameObject holder = Host.CreateGameObject("Crash Sound", transform);
        var source = holder.AddComponent<AudioSource>();
        source.clip = clip;
        source.spatialBlend = 1f;
        source.minDistance = 5f;
        source.maxDistance = 20f;
        source.volume = crashVolume;
        source.loop = false;
        if (!source.isPlaying)
        {
            source.Play();
        }
        holder.AddComponent<VehicleCrashSound>().lifetime = clip.length + 0.1f;
    }
}
