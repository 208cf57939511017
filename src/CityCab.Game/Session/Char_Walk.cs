using CityCab.Engine.Animations;
using CityCab.Engine.Core;

namespace CityCab.Game.Session;

/// <summary>
/// A passenger's animation and walk: idles where it waits, and once boarding has filled the bar walks
/// straight at the taxi's door marker until the taxi takes it aboard. Main thread only.
/// </summary>
public sealed partial class Char_Walk : Behaviour
{
    /// <summary>Tag of the door marker every taxi template carries.</summary>
    public const string DoorTag = "LookDoor";

#pragma warning disable IDE1006 // named as the game describes it
    private Animation? Anim;
    private Transform? Look;
#pragma warning restore IDE1006

    /// <summary>Walking speed in world units per second of game time.</summary>
    public float Speed = 1f;

    /// <summary>The walk target while walking; null while the passenger stands.</summary>
    public Transform? walkTarget => Alive(Look);

    protected override void Start()
    {
        Anim = GetComponent<Animation>();
        Anim?.CrossFade("Idle");
    }

    /// <summary>Walking step: face the door marker, then step along the passenger's own forward axis.</summary>
    protected override void Update()
    {
        if (Alive(Look) is not { } target)
        {
            return;
        }
        transform.LookAt(target.position);
        transform.position += transform.forward * (Speed * Time.deltaTime);
    }

    /// <summary>Starts walking at the first door marker in the scene.</summary>
    public void Walk()
    {
        Anim?.CrossFade("Walk");
        Look = FindGameObjectWithTag(DoorTag)?.transform;
    }

    /// <summary>Stands still and idles.</summary>
    public void Stop()
    {
        Anim?.CrossFade("Idle");
        Look = null;
    }
}
