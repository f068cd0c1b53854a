/*
 * Carries a motor's id, strength and effect, with one text form for the network and another for
 * logs.
 */
using System.Globalization;

namespace MekanCompanion.Core;

/// <summary>A strength for one motor.</summary>
public sealed class MotorMessage : PlayMessage
{
    public byte motorId;
    public byte motorStr;
    public byte effectId;

    public MotorMessage()
        : base(PlayMsgType.PM_MOTOR)
    {
    }

    public MotorMessage(byte id, byte strength, byte effect)
        : this()
    {
        motorId = id;
        motorStr = strength;
        effectId = effect;
    }

    /// <summary>
    /// Only the strength is sent: motor 2 at strength 128 gives "M128!", without its id or effect.
    /// </summary>
    public override string ToNetMsgText() => string.Create(CultureInfo.InvariantCulture, $"M{motorStr}!");

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{motorId},{motorStr},{effectId}]");
}
