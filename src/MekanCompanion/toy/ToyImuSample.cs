using System.Numerics;

namespace MekanCompanion.Toy;

/// <summary>One IMU frame read back: acceleration in m/s² and, when the frame carries it, the attitude.</summary>
public readonly record struct ToyImuSample(Vector3 Accel, bool HasAttitude, Vector3 EulerDegrees)
{
    /// <summary>The rotation of <see cref="EulerDegrees"/>; the identity when the frame had no attitude.</summary>
    public Quaternion Attitude => HasAttitude ? ToyEuler.ToRotation(EulerDegrees) : Quaternion.Identity;
}
