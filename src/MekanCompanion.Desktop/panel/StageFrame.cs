using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Desktop.Panel;

/// <summary>The stage's rounded ink frame, drawn over the corners of the stage it lies on.</summary>
public sealed class StageFrame : UiElement
{
    public StageFrame()
        : base("Frame") => Stretch();

    protected override bool DrawsSelf => true;

    protected override void OnDraw(UiPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        StagePainter.Frame(painter.Renderer, painter.Rect, Root?.CanvasSize.Y ?? painter.Rect.Bottom);
    }
}
