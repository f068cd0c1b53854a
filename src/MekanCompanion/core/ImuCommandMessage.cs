namespace MekanCompanion.Core;

/// <summary>A command to a motion sensor that is its kind alone: a ping, or starting or ending calibration.</summary>
public sealed class ImuCommandMessage : PlayMessage
{
    public static readonly ImuCommandMessage Ping = new(PlayMsgType.PM_IMU_PING);
    public static readonly ImuCommandMessage StartCalibration = new(PlayMsgType.PM_IMU_START_CALIB);
    public static readonly ImuCommandMessage EndCalibration = new(PlayMsgType.PM_IMU_END_CALIB);

    private ImuCommandMessage(PlayMsgType type)
        : base(type)
    {
    }

    public override string ToString() => MsgType.ToString();
}
