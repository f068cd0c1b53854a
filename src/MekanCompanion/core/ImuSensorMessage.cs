/*
 * Carries one set of sensor readings, stamped with the wall clock when the object is constructed.
 * The device time fields are separate from that stamp and, like spare, do not appear in the
 * ToString text.
 */
using System.Globalization;
using System.Numerics;
using MekanCompanion.Platform;

namespace MekanCompanion.Core;

/// <summary>Raw inertial sensor readings.</summary>
public sealed class ImuSensorMessage : PlayMessage
{
    public float temperature;
    public Vector3 acc;
    public Vector3 gyro;
    public Vector3 mag;
    public float spare;
    public uint time_5msec;
    public float time_msec;
    public long timeStampTicks;

    public ImuSensorMessage()
        : base(PlayMsgType.PM_IMU_SENSOR) => timeStampTicks = Engine.WallClock.NowTicks;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"temp: {temperature} mag: {mag} gyro: {gyro} acc: {acc}");
}
