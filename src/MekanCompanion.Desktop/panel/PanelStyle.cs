using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// The panel's look, taken from the art's palette: plum ink, cream paper and pastel buttons
/// outlined in ink, so the panel reads as part of the same toy box as the pictures on it.
/// </summary>
internal static class PanelStyle
{
    public static readonly Rgba Backdrop = Rgba.FromHex(0x231E38);
    public static readonly Rgba BackdropLow = Rgba.FromHex(0x18142A);
    public static readonly Rgba Card = Rgba.FromHex(0x332C50);
    public static readonly Rgba CardSelected = Rgba.FromHex(0x40386A);
    public static readonly Rgba Text = ArtPalette.Paper;
    public static readonly Rgba TextSoft = Rgba.FromHex(0xB8B0D8);
    public static readonly Rgba Accent = ArtPalette.Saffron;
    public static readonly Rgba Connected = ArtPalette.Leaf;
    public static readonly Rgba Waiting = ArtPalette.Gold;
    public static readonly Rgba Off = ArtPalette.Steel;
    public static readonly Rgba LogBack = Rgba.FromHex(0x15121F);

    /// <summary>The tint of a switched-off toy's picture.</summary>
    public static readonly Rgba Asleep = new(150, 150, 170);

    public const float TitleSize = 19f;
    public const float NameSize = 15f;
    public const float SmallSize = 12f;
    public const float ButtonSize = 12.5f;
    public const float LogSize = 12f;
    public const float Outline = 2f;

    /// <summary>A rounded button: pastel face with an ink outline, lighter under the pointer, pressed in when held.</summary>
    public static void Button(IRenderer r, RectF rect, string label, Rgba face, bool hovered, bool pressed, bool enabled = true)
    {
        var f = !enabled ? face.Lerp(Card, 0.6f) : pressed ? ArtPalette.Shade(face, 0.25f) : hovered ? ArtPalette.Light(face, 0.3f) : face;
        var drop = pressed ? 0f : 2f;
        var radius = rect.Height * 0.42f;
        r.FillRoundedRect(new RectF(rect.X, rect.Y + drop, rect.Width, rect.Height), radius, ArtPalette.Ink);
        var top = pressed ? new RectF(rect.X, rect.Y + 1, rect.Width, rect.Height) : rect;
        r.FillRoundedRect(top, radius, ArtPalette.Ink);
        r.FillRoundedRect(top.Inset(Outline * 0.75f), radius - Outline, f);
        CenteredText(r, label, top, ButtonSize, enabled ? ArtPalette.Ink : ArtPalette.InkSoft);
    }

    /// <summary>A power switch: a pill that is green with the knob right when on, grey with the knob left when off.</summary>
    public static void Switch(IRenderer r, RectF rect, bool on, bool hovered)
    {
        var radius = rect.Height / 2;
        var track = on ? Connected : ArtPalette.SteelDark;
        if (hovered)
        {
            track = ArtPalette.Light(track, 0.2f);
        }

        r.FillRoundedRect(rect, radius, ArtPalette.Ink);
        r.FillRoundedRect(rect.Inset(Outline), radius - Outline, track);
        var label = on ? "ON" : "OFF";
        var knobR = radius - Outline - 1.5f;
        var knob = new Vector2(on ? rect.Right - radius : rect.X + radius, rect.Center.Y);
        var textBox = on ? new RectF(rect.X + 4, rect.Y, rect.Width - (2 * radius), rect.Height) : new RectF(rect.X + (2 * radius) - 4, rect.Y, rect.Width - (2 * radius), rect.Height);
        CenteredText(r, label, textBox, 9.5f, on ? ArtPalette.Ink : Text);
        r.FillCircle(knob, knobR + Outline, ArtPalette.Ink);
        r.FillCircle(knob, knobR, ArtPalette.Paper);
    }

    private static float SwitchLeft(RectF row) => row.Right - 8 - 50;

    public static void CenteredText(IRenderer r, string text, RectF box, float size, Rgba color)
    {
        var m = r.MeasureText(text, size);
        r.DrawText(text, new Vector2(box.Center.X - (m.X / 2), box.Center.Y - (m.Y / 2)), size, color);
    }

    /// <summary>A row's name at its top left; returns where what follows the name begins.</summary>
    public static float Name(IRenderer r, RectF row, string name)
    {
        var size = r.MeasureText(name, NameSize);
        r.DrawText(name, new Vector2(row.X + 46, row.Y + 5), NameSize, Text);
        return row.X + 46 + size.X + 8;
    }

    /// <summary>A row's aside after its name from <paramref name="x"/> (what it says, its port), cut before the switch.</summary>
    public static void Aside(IRenderer r, RectF row, float x, string text) =>
        FittedText(r, text, new Vector2(x, row.Y + 7), SwitchLeft(row) - x - 6, SmallSize, ArtPalette.Sky);

    /// <summary>A row's status line under its name, with a dot of its colour.</summary>
    public static void Status(IRenderer r, RectF row, string text, Rgba colour)
    {
        r.FillCircle(new Vector2(row.X + 50, row.Y + 31), 3.5f, colour);
        FittedText(r, text, new Vector2(row.X + 58, row.Y + 24), SwitchLeft(row) - row.X - 64, SmallSize, TextSoft);
    }

    /// <summary>Draws as much of <paramref name="text"/> as fits in <paramref name="width"/>, ending in "…" when cut.</summary>
    public static void FittedText(IRenderer r, string text, Vector2 at, float width, float size, Rgba color) =>
        r.DrawText(TextFit.Shorten(r, text, size, width), at, size, color);
}
