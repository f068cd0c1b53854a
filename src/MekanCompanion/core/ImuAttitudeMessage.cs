/*
 * Carries an attitude stamped with the wall clock at construction, not at measurement. The angles
 * and q are set separately and nothing keeps them in step; an unset q is all zeros, not the
 * identity rotation.
 */
using System.Globalization;
using System.Numerics;
using MekanCompanion.Platform;

namespace MekanCompanion.Core;

/// <summary>An attitude: Euler angles and the quaternion they came from.</summary>
public sealed class ImuAttitudeMessage : PlayMessage
{
    public float roll;
    public float pitch;
    public float yaw;
    public Quaternion q;
    public long timeStampTicks;

    public ImuAttitudeMessage()
        : base(PlayMsgType.PM_ATTITUDE) => timeStampTicks = Engine.WallClock.NowTicks;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"Roll: {roll} Pitch: {pitch} Yaw: {yaw} Q: {q}");
}
