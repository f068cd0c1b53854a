using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>A part of the race screen that is shown and hidden as one: the start, the driving controls, the timer.</summary>
public sealed class RacePanel : UiScreen
{
    public RacePanel(string objectName, UiRoot ui, UiElement parent)
        : base(objectName, ui, parent)
    {
    }
}
