using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// Text in a box: a font size in canvas units, horizontal and vertical alignment, and wrapping at
/// word boundaries within the box's width (words too long for a line are cut). Line feeds always
/// start a new line. The lines are measured once per change of text, size or width.
/// </summary>
public class UiText : UiElement
{
    private TextLayout layout = new();
    private string text;

    public UiText(string name = "", string text = "", float fontSize = 36f)
        : base(name)
    {
        this.text = text;
        FontSize = fontSize;
    }

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>Font size in canvas units (the height of a line before spacing).</summary>
    public float FontSize { get; set; }

    public TextAlign Align { get; set; } = TextAlign.Left;

    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Top;

    /// <summary>Break lines at the box's width; when off, only line feeds break lines.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>When lines do not wrap, a line too wide for the box ends in "…" where it is cut.</summary>
    public bool Ellipsis { get; set; }

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    protected override bool DrawsSelf => true;

    /// <summary>The lines as last drawn; empty before the first drawing.</summary>
    public IReadOnlyList<string> Lines => layout.Lines;

    protected override void OnDraw(UiPainter painter)
    {
        var color = painter.Fade(Color);
        if (text.Length == 0 || color.A == 0)
        {
            return;
        }

        var size = FontSize * painter.ScaleY;
        var r = painter.Rect;
        layout.Update(painter.Renderer, text, size, r.Width, Wrap, Ellipsis);
        var lines = layout.Lines;
        var lineHeight = size * LineSpacing;
        var blockHeight = ((lines.Count - 1) * lineHeight) + size;
        var y = VerticalAlign switch
        {
            TextVerticalAlign.Middle => r.Y + ((r.Height - blockHeight) / 2f),
            TextVerticalAlign.Bottom => r.Bottom - blockHeight,
            _ => r.Y,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var w = layout.Widths[i];
            var x = Align switch
            {
                TextAlign.Center => r.X + ((r.Width - w) / 2f),
                TextAlign.Right => r.Right - w,
                _ => r.X,
            };
            painter.DrawText(lines[i], new System.Numerics.Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        layout = new TextLayout();
    }
}
