/*
 * Paints one row from the module's current state and keeps nothing between draws; DeviceRowView
 * calls it from its own OnDraw. Power and connection are reduced to two flags that choose both the
 * icon's colours and the status line, so the two agree. The name is drawn first because the x it
 * returns places the received text.
 */
using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// Draws a classic serial module's row: a small board with its aerial and link light, its name and
/// the last text it received, and what it is doing.
/// </summary>
internal static class ClassicRowPainter
{
    public const string KIND = "classic serial module";

    public static void Draw(IRenderer r, RectF rect, VirtualClassicDevice d)
    {
        var on = d.PoweredOn;
        // A connection counts only while the power is on, so a switched-off module never shows as
        // linked.
        var linked = on && d.Connected;
        r.FillRoundedRect(rect, 10, PanelStyle.Card);

        var icon = DeviceRowView.Picture(rect);
        r.FillCircle(icon.Center, 17, ArtPalette.Paper.Fade(on ? 0.9f : 0.45f));
        var board = new RectF(icon.X + 7, icon.Y + 11, 18, 14);
        r.FillRect(new RectF(board.Right - 4, icon.Y + 3, 2, 9), ArtPalette.Ink);
        r.FillRoundedRect(board, 3, ArtPalette.Ink);
        r.FillRoundedRect(board.Inset(1.5f), 2, on ? ArtPalette.Sky : PanelStyle.Asleep);
        r.FillCircle(new Vector2(board.X + 5, board.Center.Y), 2.5f, linked ? PanelStyle.Connected : on ? PanelStyle.Waiting : PanelStyle.Off);

        var x = PanelStyle.Name(r, rect, d.Name);
        var texts = d.ReceivedTexts;
        if (on && texts.Count > 0)
        {
            PanelStyle.Aside(r, rect, x, "“" + texts[^1] + "”");
        }

        // Off is tested before unlinked, so the count appears only for a linked module: 1 gives "1
        // answer", 0 gives "0 answers".
        var (status, colour) = !on ? ("switched off", PanelStyle.Off)
            : !linked ? ("waiting for the app", PanelStyle.Waiting)
            : ("connected, " + d.Answered + (d.Answered == 1 ? " answer" : " answers"), PanelStyle.Connected);
        PanelStyle.Status(r, rect, KIND + " · " + status, colour);
    }
}
