using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App.Screens;

/// <summary>
/// Press-and-hold on a remote pad button: a touch going down on the button presses the hub's pad
/// button of the same name, lifting it (anywhere, or the button going away while held) releases it.
/// </summary>
public sealed class UpDownHandling
{
    public UpDownHandling(UiButton button, OndrelGUI remoteGui)
    {
        ArgumentNullException.ThrowIfNull(button);
        Button = button;
        this.remoteGui = remoteGui;
        button.PressChanged += OnPressChanged;
    }

    /// <summary>The hub whose pad the button drives.</summary>
    public OndrelGUI remoteGui;

    public UiButton Button { get; }

    /// <summary>True between the touch going down and its release.</summary>
    public bool Held { get; private set; }

    private void OnPressChanged(bool press)
    {
        // A press ends once, whether by a lift or by the button leaving the screen.
        if (press == Held)
        {
            return;
        }

        Held = press;
        if (press)
        {
            remoteGui.ButtonClickSFX();
        }

        remoteGui.OnButtonAction(Button.Name, press);
    }
}
