using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// A container that lays its shown children out one after the other, top to bottom or left to
/// right, <see cref="Spacing"/> apart. Each child gets the length it asks for on the stack's axis
/// (its <see cref="UiElement.SizeDelta"/>); across the axis it fills the stack, or keeps its own
/// size placed by <see cref="CrossAlign"/>. Hidden children take no room.
/// </summary>
public class UiStack : UiElement
{
    private UiDirection direction;
    private float spacing;
    private UiAlign crossAlign = UiAlign.Stretch;
    private UiAlign mainAlign = UiAlign.Start;

    public UiStack(string name = "", UiDirection direction = UiDirection.Vertical, float spacing = 0f)
        : base(name)
    {
        this.direction = direction;
        this.spacing = spacing;
    }

    public UiDirection Direction
    {
        get => direction;
        set => Change(ref direction, value);
    }

    /// <summary>The room between two children, in canvas units.</summary>
    public float Spacing
    {
        get => spacing;
        set => Change(ref spacing, value);
    }

    /// <summary>How children sit across the axis; <see cref="UiAlign.Stretch"/> makes them fill it.</summary>
    public UiAlign CrossAlign
    {
        get => crossAlign;
        set => Change(ref crossAlign, value);
    }

    /// <summary>Where the run of children sits on the axis when it is shorter than the stack.</summary>
    public UiAlign MainAlign
    {
        get => mainAlign;
        set => Change(ref mainAlign, value);
    }

    /// <summary>The length the shown children take on the stack's axis, spacing included.</summary>
    public float ContentLength
    {
        get
        {
            var vertical = direction == UiDirection.Vertical;
            var used = 0f;
            var shown = 0;
            foreach (var c in Children)
            {
                if (c.ActiveSelf)
                {
                    used += vertical ? c.SizeDelta.Y : c.SizeDelta.X;
                    shown++;
                }
            }

            return used + (Math.Max(0, shown - 1) * spacing);
        }
    }

    protected override bool ArrangesChildren => true;

    /// <summary>Adds empty room of <paramref name="length"/> on the stack's axis, beyond the spacing.</summary>
    public UiElement AddSpace(float length) =>
        Add(new UiElement("Space") { SizeDelta = direction == UiDirection.Vertical ? new(0, length) : new(length, 0) });

    protected override void Arrange(RectF content)
    {
        var vertical = direction == UiDirection.Vertical;
        var length = vertical ? content.Height : content.Width;
        var cross = vertical ? content.Width : content.Height;
        var used = ContentLength;
        var at = Offset(mainAlign, length, used);
        foreach (var c in Children)
        {
            if (!c.ActiveSelf)
            {
                continue;
            }

            var along = vertical ? c.SizeDelta.Y : c.SizeDelta.X;
            var across = crossAlign == UiAlign.Stretch ? cross : (vertical ? c.SizeDelta.X : c.SizeDelta.Y);
            var side = Offset(crossAlign, cross, across);
            PlaceChild(c, vertical
                ? new RectF(content.X + side, content.Y + at, across, along)
                : new RectF(content.X + at, content.Y + side, along, across));
            at += along + spacing;
        }
    }

    private static float Offset(UiAlign align, float room, float used) => align switch
    {
        UiAlign.Center => (room - used) / 2f,
        UiAlign.End => room - used,
        _ => 0f,
    };

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkDirty();
        }
    }
}
