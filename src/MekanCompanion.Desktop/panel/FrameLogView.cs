/*
 * Draws the log afresh each time for whichever toy the callback returns at that moment, so a
 * changed selection needs no notice here. OnDraw lays out a heading, then walks the received
 * frames from the end of the list until the box is full. HexLine draws one frame's bytes in up to
 * three pieces, with Hex turning each into text.
 */
using System.Globalization;
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Desktop.Panel;

/// <summary>The log of the frames the selected toy has received, newest first, each frame's type byte picked out.</summary>
public sealed class FrameLogView : UiElement
{
    private readonly Func<NamedToy?> selected;

    public FrameLogView(Func<NamedToy?> selected)
        : base("Log")
    {
        ArgumentNullException.ThrowIfNull(selected);
        this.selected = selected;
    }

    protected override bool DrawsSelf => true;

    protected override void OnDraw(UiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var r = painter.Renderer;
        var box = painter.Rect;
        // Too low for even the heading: nothing is drawn, not the background either.
        if (box.Height < 24)
        {
            return;
        }

        r.FillRoundedRect(box, 10, PanelStyle.LogBack);
        var x = box.X + 10;
        var y = box.Y + 7;
        if (selected() is not { } t)
        {
            r.DrawText("Pick a toy to see the frames it receives.", new Vector2(x, y), PanelStyle.SmallSize, PanelStyle.TextSoft);
            return;
        }

        r.DrawText("Frames " + t.Name + " received", new Vector2(x, y), PanelStyle.SmallSize, PanelStyle.Text);
        const string order = "newest first";
        var ow = r.MeasureText(order, PanelStyle.SmallSize).X;
        r.DrawText(order, new Vector2(box.Right - 10 - ow, y), PanelStyle.SmallSize, PanelStyle.TextSoft);
        var frames = t.Toy.ReceivedFrames;
        y += 20;
        if (frames.Count == 0)
        {
            r.DrawText(t.Toy.PoweredOn ? "Nothing yet." : "Nothing yet; the toy is switched off.", new Vector2(x, y), PanelStyle.LogSize, PanelStyle.TextSoft);
            return;
        }

        var lineHeight = PanelStyle.LogSize + 4;
        // One sample width keeps the bytes of every line in the same column; a longer time such as
        // 1000.00 eats into the 10-unit gap.
        var timeWidth = r.MeasureText("000.00", PanelStyle.LogSize).X + 10;
        // Stops before a line that would come within 4 units of the bottom, so no line is cut and
        // older frames drop out.
        for (var i = frames.Count - 1; i >= 0 && y + lineHeight <= box.Bottom - 4; i--)
        {
            var f = frames[i];
            r.DrawText(f.Time.ToString("0.00", CultureInfo.InvariantCulture), new Vector2(x, y), PanelStyle.LogSize, PanelStyle.TextSoft);
            HexLine(r, f.Bytes, new Vector2(x + timeWidth, y), box.Right - 10 - x - timeWidth);
            y += lineHeight;
        }
    }

    /// <summary>A frame's bytes in hex, its type byte (the third) picked out.</summary>
    private static void HexLine(IRenderer r, byte[] bytes, Vector2 at, float width)
    {
        // With bytes 01 02 03 04 the head is "01 02 ", its trailing space measured along so that
        // "03" lands in place; two bytes or fewer have no type byte and are drawn whole.
        var head = bytes.Length > 2 ? Hex(bytes.AsSpan(0, 2)) + " " : Hex(bytes);
        r.DrawText(head, at, PanelStyle.LogSize, PanelStyle.Text);
        if (bytes.Length <= 2)
        {
            return;
        }

        var x = at.X + r.MeasureText(head, PanelStyle.LogSize).X;
        var type = Hex(bytes.AsSpan(2, 1));
        r.DrawText(type, new Vector2(x, at.Y), PanelStyle.LogSize, PanelStyle.Accent);
        x += r.MeasureText(type + " ", PanelStyle.LogSize).X;
        if (bytes.Length > 3)
        {
            // Only the tail is fitted, to what is left of the width after the head and type.
            PanelStyle.FittedText(r, Hex(bytes.AsSpan(3)), new Vector2(x, at.Y), at.X + width - x, PanelStyle.LogSize, PanelStyle.Text);
        }
    }

    /// <summary>
    /// The copy to an array is needed because LINQ cannot run over a span; 10 becomes "0A".
    /// </summary>
    private static string Hex(ReadOnlySpan<byte> bytes) => string.Join(' ', bytes.ToArray().Select(b => b.ToString("X2", CultureInfo.InvariantCulture)));
}
