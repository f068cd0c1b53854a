/*
 * Carries one button event in mutable fields that the creator fills in; left unset, they describe
 * button 0 as pressed, not released.
 */
using System.Globalization;

namespace MekanCompanion.Core;

/// <summary>A button press or release.</summary>
public sealed class ButtonMessage : PlayMessage
{
    public int buttonId;
    public bool up;
    public int holdTime;

    public ButtonMessage()
        : base(PlayMsgType.PM_BUTTON)
    {
    }

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"Button Id: {buttonId} Up: {up} HoldTime: {holdTime}");
}
