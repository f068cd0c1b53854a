using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>Space kept free inside an element's edges, in canvas units; its children are laid out in what is left.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same space on every side.</summary>
    public UiPadding(float all)
        : this(all, all, all, all)
    {
    }

    /// <summary><paramref name="horizontal"/> on the left and right, <paramref name="vertical"/> above and below.</summary>
    public UiPadding(float horizontal, float vertical)
        : this(horizontal, vertical, horizontal, vertical)
    {
    }

    public static UiPadding None => default;

    /// <summary>What is left of <paramref name="r"/> inside the padding.</summary>
    public RectF Inside(RectF r) => new(r.X + Left, r.Y + Top, r.Width - Left - Right, r.Height - Top - Bottom);
}
