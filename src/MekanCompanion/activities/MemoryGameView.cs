using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The memory game's elements as its layout built them; the game only shows, hides, colours and
/// moves them. Per-step arrays hold one entry per step.
/// </summary>
public sealed class MemoryGameView
{
    /// <summary>Shown while the code is entered.</summary>
    public required UiElement[] showOnTest { get; init; }

    /// <summary>Hidden while the code is shown or entered.</summary>
    public required UiElement[] hideOnTest { get; init; }

    public required UiButton testButton { get; init; }

    public required UiText checkText { get; init; }

    public required UiElement failPanel { get; init; }

    /// <summary>Says on the fail panel how many steps were right.</summary>
    public required UiText failDetail { get; init; }

    public required UiElement successPanel { get; init; }

    /// <summary>The background of the choice between seeing the code again and entering it.</summary>
    public required UiElement replayOrTestBkg { get; init; }

    /// <summary>The rolling timer, with the animation states "Roll" and "Done".</summary>
    public required UiAnimator kx9Timer { get; init; }

    public required UiElement kx9Trail { get; init; }

    public required UiElement kx9TrailMask { get; init; }

    public required UiElement[] redCorrectMarks { get; init; }

    public required UiElement[] redWrongMarks { get; init; }

    public required UiElement[] blueCorrectMarks { get; init; }

    public required UiElement[] blueWrongMarks { get; init; }

    public required UiElement[] bothCorrectMarks { get; init; }

    public required UiElement[] bothWrongMarks { get; init; }

    public required UiPicture[] redImages { get; init; }

    public required UiPicture[] blueImages { get; init; }

    public required UiPicture[] bothImages { get; init; }

    /// <summary>The highlight of the step being entered, one per step.</summary>
    public required UiElement[] activeImage { get; init; }

    public required UiText watchText { get; init; }

    public required UiText waitText { get; init; }

    /// <summary>The lamp on screen that lights along with the mekan.</summary>
    public required MemoryMirror mirror { get; init; }
}
