using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// Fits the app's canvas into an area of any shape without bars and without cutting anything:
/// the canvas keeps the reference size on the area's tighter side and grows on the other. Beside
/// the playroom panel the app's area is nearly square, and letterboxing would leave a third of it
/// empty; this way the screens' backdrops fill it and their anchored edges follow it.
/// </summary>
public static class CanvasExpand
{
    public static void Apply(UiRoot ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ui.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        Follow(ui);
        ui.WindowSizeChanged += Follow;
    }

    private static void Follow(UiRoot ui)
    {
        var reference = ui.ReferenceSize.X / ui.ReferenceSize.Y;
        ui.MatchWidthOrHeight = ui.WindowAspectRatio < reference ? 0f : 1f;
    }
}
