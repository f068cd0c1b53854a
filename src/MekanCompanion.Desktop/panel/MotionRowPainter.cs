/*
 * Paints one sensor row from the sensor's current state and keeps nothing between calls. Draw lays
 * down the card, then the disc and the board over it, then the name, whose returned x places the
 * port text, and last the status line, which takes its wording from Streams once the sensor is on
 * and connected.
 */
using System.Globalization;
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;
using MekanCompanion.Style;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// Draws a motion sensor's row: its board turned as it is now (drag it to turn it), its name and
/// port, and what it streams and at what rate.
/// </summary>
internal static class MotionRowPainter
{
    public const string KIND = "motion sensor";

    public static void Draw(IRenderer r, RectF rect, VirtualMotionSensor s, bool turning)
    {
        var on = s.PoweredOn;
        var linked = on && s.Connected;
        r.FillRoundedRect(rect, 10, PanelStyle.Card);
        var picture = DeviceRowView.Picture(rect);
        r.FillCircle(picture.Center, 17, ArtPalette.Paper.Fade(turning ? 1f : on ? 0.9f : 0.45f));
        MotionBodyPainter.Draw(r, picture.Inset(-2), s.Orientation, on ? ArtPalette.Teal : PanelStyle.Asleep);

        var x = PanelStyle.Name(r, rect, s.Name);
        if (s.Port != 0)
        {
            PanelStyle.Aside(r, rect, x, "127.0.0.1:" + s.Port.ToString(CultureInfo.InvariantCulture));
        }

        // Power is tested before the link, so a sensor that is off reads "switched off" even while
        // Connected is true.
        var (status, colour) = !on ? ("switched off", PanelStyle.Off)
            : !linked ? ("waiting for the app", PanelStyle.Waiting)
            : (Streams(s), PanelStyle.Connected);
        PanelStyle.Status(r, rect, KIND + " · " + status, colour);
    }

    private static string Streams(VirtualMotionSensor s)
    {
        var what = (s.StreamsAttitude, s.StreamsSensor) switch
        {
            (true, true) => "attitude + raw values",
            (true, false) => "attitude",
            (false, true) => "raw values",
            _ => "quiet",
        };
        // The rate needs a stream to belong to: attitude alone at 50 gives "attitude 50/s", no
        // stream just "quiet".
        var rate = s.StreamsAttitude || s.StreamsSensor ? " " + s.RateHz.ToString(CultureInfo.InvariantCulture) + "/s" : string.Empty;
        return (s.Calibrating ? "calibrating · " : string.Empty) + what + rate;
    }
}
