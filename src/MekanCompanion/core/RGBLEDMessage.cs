/*
 * Holds a light's colour and writes it as a short text command; there is no reading side, so the
 * inherited readers throw.
 */
using System.Globalization;

namespace MekanCompanion.Core;

/// <summary>A colour for one light.</summary>
public sealed class RGBLEDMessage : PlayMessage
{
    public byte ledId;
    public byte red;
    public byte green;
    public byte blue;
    public byte effectId;

    public RGBLEDMessage()
        : base(PlayMsgType.PM_RGB_LED)
    {
    }

    public RGBLEDMessage(byte id, byte r, byte g, byte b, byte effect)
        : this()
    {
        ledId = id;
        red = r;
        green = g;
        blue = b;
        effectId = effect;
    }

    /// <summary>
    /// Unpadded decimals ended by an exclamation mark: 255, 0, 16 gives L255,0,16! and leaves out
    /// ledId and effectId.
    /// </summary>
    public override string ToNetMsgText() => string.Create(CultureInfo.InvariantCulture, $"L{red},{green},{blue}!");

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{red},{green},{blue}]");
}
