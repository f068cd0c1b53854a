using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Desktop.Panel;

/// <summary>The playroom panel's elements as <see cref="PanelLayout.Build"/> makes them, top to bottom.</summary>
public sealed record PanelView(
    UiText Title,
    UiElement Stage,
    StageScene Scene,
    UiScrollView List,
    UiPanel Thumb,
    FrameLogView Log,
    IReadOnlyList<ToyRowView> Rows,
    IReadOnlyList<DeviceRowView> DeviceRows);
