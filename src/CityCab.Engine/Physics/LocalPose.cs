using System.Numerics;

namespace CityCab.Engine.Physics;

/// <summary>A placement relative to some ancestor transform: position, rotation and scale.</summary>
internal readonly record struct LocalPose(Vector3 position, Quaternion rotation, Vector3 scale);
