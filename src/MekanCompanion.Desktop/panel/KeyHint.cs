using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Desktop.Panel;

/// <summary>A key's hint on a small key cap, at the right end of its box and centred on it.</summary>
public sealed class KeyHint : UiElement
{
    public KeyHint(string text)
        : base("Hint")
    {
        Text = text;
        Stretch();
    }

    public string Text { get; }

    protected override bool DrawsSelf => true;

    protected override void OnDraw(UiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var r = painter.Renderer;
        var h = painter.Rect;
        var hint = r.MeasureText(Text, PanelStyle.SmallSize);
        var key = new RectF(h.Right - hint.X - 14, h.Center.Y - (hint.Y / 2) - 3, hint.X + 12, hint.Y + 6);
        r.FillRoundedRect(key, 6, PanelStyle.Card);
        r.DrawText(Text, new Vector2(key.X + 6, key.Y + 3), PanelStyle.SmallSize, PanelStyle.TextSoft);
    }
}
