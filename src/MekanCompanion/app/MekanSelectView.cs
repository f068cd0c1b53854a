using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>The selection screen's elements as its layout built them; the screen only shows, hides and writes them.</summary>
public sealed class MekanSelectView
{
    /// <summary>The screen's own layer, hidden while the logos show.</summary>
    public required UiElement MekanSelectCanvas { get; init; }

    /// <summary>The logos of the splash, in the order they show.</summary>
    public required UiElement[] splashLogos { get; init; }

    /// <summary>The prompt and its buttons.</summary>
    public required UiElement questionPanel { get; init; }

    /// <summary>Shown whenever the mode buttons are, above them.</summary>
    public required UiElement modeHeading { get; init; }

    public required UiButton mode1Button { get; init; }

    public required UiButton mode2Button { get; init; }

    public required UiButton privacyButton { get; init; }

    public required UiButton yesButton { get; init; }

    public required UiButton noButton { get; init; }

    public required UiButton continueButton { get; init; }

    public required UiButton cancelButton { get; init; }

    /// <summary>The prompt or status.</summary>
    public required UiText stateText { get; init; }

    /// <summary>A second line under the prompt: how to flip the switch, or that detection starts again.</summary>
    public required UiText detailText { get; init; }

    /// <summary>The spinner of the states that wait.</summary>
    public required UiElement gearTransform { get; init; }

    /// <summary>Holds <see cref="foundMekanStatus"/>; shown while there is something in the list, hidden at the mode choice.</summary>
    public required UiElement foundPanel { get; init; }

    /// <summary>The mekans heard, one a line.</summary>
    public required UiText foundMekanStatus { get; init; }

    /// <summary>The notice that another mekan signal is on the air.</summary>
    public required UiElement vbeaconWarning { get; init; }

    /// <summary>Opens and closes the privacy notice; the privacy button calls it.</summary>
    public required Action privacyAction { get; init; }

    /// <summary>The colour of a failure message in <see cref="stateText"/>.</summary>
    public required Rgba alertColor { get; init; }
}
