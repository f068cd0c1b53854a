/*
 * Paints one list row from the device's current state, keeping nothing between calls. The row
 * supplies the rectangles for the card, picture and switch, and the text is fitted between the
 * picture and the switch. Later shapes cover earlier ones, so the order of the calls matters.
 * Power outranks the link in every choice: a device that is off shows as switched off whatever its
 * connection says.
 */
using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// Draws a classic serial module's row: a small board with its aerial and link light, its name and
/// the last text it received, what it is doing, and its power switch.
/// </summary>
internal static class ClassicRowPainter
{
    public const string KIND = "classic serial module";

    public static void Draw(IRenderer r, DeviceRow row, VirtualClassicDevice d, bool switchHovered)
    {
        var rect = row.Rect;
        var on = d.PoweredOn;
        var linked = on && d.Connected;
        r.FillRoundedRect(rect, 10, PanelStyle.Card);

        var icon = row.Picture;
        r.FillCircle(icon.Center, 17, ArtPalette.Paper.Fade(on ? 0.9f : 0.45f));
        var board = new RectF(icon.X + 7, icon.Y + 11, 18, 14);
        // The aerial reaches one unit below the board's top edge (icon.Y + 12 against icon.Y +
        // 11), so the board drawn next hides its foot and leaves no gap.
        r.FillRect(new RectF(board.Right - 4, icon.Y + 3, 2, 9), ArtPalette.Ink);
        r.FillRoundedRect(board, 3, ArtPalette.Ink);
        r.FillRoundedRect(board.Inset(1.5f), 2, on ? ArtPalette.Sky : PanelStyle.Asleep);
        r.FillCircle(new Vector2(board.X + 5, board.Center.Y), 2.5f, linked ? PanelStyle.Connected : on ? PanelStyle.Waiting : PanelStyle.Off);

        var name = r.MeasureText(d.Name, PanelStyle.NameSize);
        r.DrawText(d.Name, new Vector2(rect.X + 46, rect.Y + 5), PanelStyle.NameSize, PanelStyle.Text);
        var x = rect.X + 46 + name.X + 8;
        // Must equal the left edge of DeviceRow.Power, since both text lines are cut to end 6
        // units before it.
        var powerLeft = rect.Right - 8 - 50;
        var texts = d.ReceivedTexts;
        // The count check guards the [^1] index, which takes the newest entry at the end of the
        // list.
        if (on && texts.Count > 0)
        {
            PanelStyle.FittedText(r, "“" + texts[^1] + "”", new Vector2(x, rect.Y + 7), powerLeft - x - 6, PanelStyle.SmallSize, ArtPalette.Sky);
        }

        var (status, colour) = !on ? ("switched off", PanelStyle.Off)
            : !linked ? ("waiting for the app", PanelStyle.Waiting)
            : ("connected, " + d.Answered + (d.Answered == 1 ? " answer" : " answers"), PanelStyle.Connected);
        r.FillCircle(new Vector2(rect.X + 50, rect.Y + 31), 3.5f, colour);
        // In a row 400 wide the switch starts at 342, so this text gets 278 units from 58 and ends
        // at 336.
        PanelStyle.FittedText(r, KIND + " · " + status, new Vector2(rect.X + 58, rect.Y + 24), powerLeft - rect.X - 64, PanelStyle.SmallSize, PanelStyle.TextSoft);
        PanelStyle.Switch(r, row.Power, on, switchHovered);
    }
}
