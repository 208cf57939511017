using System.Numerics;

namespace CityCab.Engine.Physics;

public sealed partial class Rigidbody
{
    // Pose bookkeeping of the physics system: the simulated pose of the object's origin after
    // the last step and the one before it (interpolation blends the two), the transform version
    // the system last wrote or read (a different one means code moved the transform), the
    // velocity at the start of the last step (the impact speed that collisions report) and the
    // step length the drag was converted for.
    [NonSerialized] internal Vector3 previousPosition;
    [NonSerialized] internal Quaternion previousRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 currentPosition;
    [NonSerialized] internal Quaternion currentRotation = Quaternion.Identity;
    [NonSerialized] internal int syncedVersion;
    [NonSerialized] internal Vector3 stepStartVelocity;
    [NonSerialized] internal float dampingStep;
    [NonSerialized] internal bool kinematicSnap;

    /// <summary>Both remembered poses set to one pose (after a teleport or on entering the world).</summary>
    internal void ResetPoses(Vector3 worldPosition, Quaternion worldRotation)
    {
        previousPosition = currentPosition = worldPosition;
        previousRotation = currentRotation = worldRotation;
    }

    /// <summary>The blend of the last two simulated poses: 0 is the older, 1 the newer.</summary>
    internal void InterpolatedPose(float alpha, out Vector3 worldPosition, out Quaternion worldRotation)
    {
        worldPosition = Vector3.Lerp(previousPosition, currentPosition, alpha);
        worldRotation = Quaternion.Slerp(previousRotation, currentRotation, alpha);
    }

    internal Vector3 storedVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    internal Vector3 storedAngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }
}
