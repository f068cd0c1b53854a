/*
 * Paints one list row for a motion sensor and words its status line. Draw reads the sensor's state
 * afresh on each call and calls Streams only once the sensor is both on and connected, so the
 * streaming text never shows for an idle link. Whether the picture is being turned and the switch
 * hovered comes from the caller, as nothing here handles input.
 */
using System.Globalization;
using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;
using MekanCompanion.Style;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// Draws a motion sensor's row: its board turned as it is now (drag it to turn it), its name and
/// port, what it streams and at what rate, and its power switch.
/// </summary>
internal static class MotionRowPainter
{
    public const string KIND = "motion sensor";

    public static void Draw(IRenderer r, DeviceRow row, VirtualMotionSensor s, bool switchHovered, bool turning)
    {
        var rect = row.Rect;
        var on = s.PoweredOn;
        var linked = on && s.Connected;
        r.FillRoundedRect(rect, 10, PanelStyle.Card);
        var picture = row.Picture;
        // Turning is tested first, so a sensor being dragged gets the full-strength disc even
        // while switched off.
        r.FillCircle(picture.Center, 17, ArtPalette.Paper.Fade(turning ? 1f : on ? 0.9f : 0.45f));
        MotionBodyPainter.Draw(r, picture.Inset(-2), s.Orientation, on ? ArtPalette.Teal : PanelStyle.Asleep);

        var name = r.MeasureText(s.Name, PanelStyle.NameSize);
        r.DrawText(s.Name, new Vector2(rect.X + 46, rect.Y + 5), PanelStyle.NameSize, PanelStyle.Text);
        var x = rect.X + 46 + name.X + 8;
        // Repeats the left edge of DeviceRow.Power; change the two together or the text runs under
        // the switch.
        var powerLeft = rect.Right - 8 - 50;
        // With port 0 there is no address to show, and the space after the name stays empty.
        if (s.Port != 0)
        {
            PanelStyle.FittedText(r, "127.0.0.1:" + s.Port.ToString(CultureInfo.InvariantCulture), new Vector2(x, rect.Y + 7), powerLeft - x - 6, PanelStyle.SmallSize, ArtPalette.Sky);
        }

        var (status, colour) = !on ? ("switched off", PanelStyle.Off)
            : !linked ? ("waiting for the app", PanelStyle.Waiting)
            : (Streams(s), PanelStyle.Connected);
        r.FillCircle(new Vector2(rect.X + 50, rect.Y + 31), 3.5f, colour);
        PanelStyle.FittedText(r, KIND + " · " + status, new Vector2(rect.X + 58, rect.Y + 24), powerLeft - rect.X - 64, PanelStyle.SmallSize, PanelStyle.TextSoft);
        PanelStyle.Switch(r, row.Power, on, switchHovered);
    }

    /// <summary>
    /// Joins up to three parts: with both streams on at 50 Hz while calibrating, it gives
    /// "calibrating · attitude + raw values 50/s".
    /// </summary>
    private static string Streams(VirtualMotionSensor s)
    {
        var what = (s.StreamsAttitude, s.StreamsSensor) switch
        {
            (true, true) => "attitude + raw values",
            (true, false) => "attitude",
            (false, true) => "raw values",
            _ => "quiet",
        };
        // The rate is left out when neither stream runs, so the text reads "quiet" without a
        // number.
        var rate = s.StreamsAttitude || s.StreamsSensor ? " " + s.RateHz.ToString(CultureInfo.InvariantCulture) + "/s" : string.Empty;
        return (s.Calibrating ? "calibrating · " : string.Empty) + what + rate;
    }
}
