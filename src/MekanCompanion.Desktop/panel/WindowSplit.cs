using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// How the window is shared: the app on the left, the playroom panel on the right (about a third
/// of the width) while it is shown. Both are whole pixels, so their edges never blur.
/// </summary>
public readonly record struct WindowSplit(RectF App, RectF Panel)
{
    /// <summary>Share of the window's width the panel takes.</summary>
    public const float PANEL_SHARE = 1f / 3f;

    /// <summary>Narrowest the panel gets while the window leaves the app at least as much.</summary>
    public const float MIN_PANEL_WIDTH = 300f;

    public bool PanelShown => Panel.Width > 0;

    public static WindowSplit For(Vector2 window, bool panelShown)
    {
        var w = MathF.Max(0, MathF.Round(window.X));
        var h = MathF.Max(0, MathF.Round(window.Y));
        if (!panelShown || w < 2)
        {
            return new WindowSplit(new RectF(0, 0, w, h), new RectF(w, 0, 0, h));
        }

        var panel = MathF.Round(Math.Clamp(w * PANEL_SHARE, MathF.Min(MIN_PANEL_WIDTH, w / 2), w / 2));
        return new WindowSplit(new RectF(0, 0, w - panel, h), new RectF(w - panel, 0, panel, h));
    }
}
