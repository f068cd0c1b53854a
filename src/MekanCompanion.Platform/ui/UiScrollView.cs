using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// A list that scrolls: a vertical stack of rows shown through its own rectangle, moved up by
/// <see cref="Scroll"/> and turned by the mouse wheel over it. Rows are cut at its edges, and
/// rows wholly outside it are neither drawn nor hit.
/// </summary>
public class UiScrollView : UiStack
{
    private float scroll;

    public UiScrollView(string name = "", float spacing = 0f)
        : base(name, UiDirection.Vertical, spacing)
    {
        ClipChildren = true;
        ReceivesHits = true;
    }

    /// <summary>Canvas units the list moves per notch of the wheel.</summary>
    public float WheelStep { get; set; } = 40f;

    /// <summary>How far the rows are moved up, in canvas units, kept between 0 and <see cref="MaxScroll"/>.</summary>
    public float Scroll
    {
        get
        {
            var max = MaxScroll;
            return scroll > max ? max : scroll;
        }

        set
        {
            var v = Math.Clamp(value, 0f, MaxScroll);
            if (v != scroll)
            {
                scroll = v;
                MarkDirty();
            }
        }
    }

    /// <summary>How far the rows can be moved: what they need beyond the room there is.</summary>
    public float MaxScroll => MathF.Max(0f, ContentLength - ContentRect.Height);

    protected override void Arrange(RectF content)
    {
        // A list that has grown shorter keeps no scroll beyond its end.
        scroll = Math.Clamp(scroll, 0f, MathF.Max(0f, ContentLength - content.Height));
        base.Arrange(content with { Y = content.Y - scroll });
    }

    protected override bool DrawsChild(UiElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        var c = child.Rect;
        var r = Rect;
        return c.Bottom > r.Y && c.Y < r.Bottom;
    }

    protected internal override bool OnWheel(float notches)
    {
        Scroll -= notches * WheelStep;
        return true;
    }
}
