using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// Shares the window between the app and the playroom panel, frame by frame: the toggle key,
/// which side a press belongs to, the app's area for its renderer, then the app's frame and the
/// panel on top. A press that begins on the panel is the panel's until it is released: the app
/// sees neither it nor the wheel over the panel, so a click on a toy never also taps the app.
/// </summary>
public sealed class PlayroomView
{
    /// <summary>Shows and hides the panel; no screen of the app uses it.</summary>
    public const Key TOGGLE_KEY = Key.F2;

    private readonly IRenderer window;
    private bool panelHasPress;

    public PlayroomView(ToyDirectory toys, IRenderer window)
    {
        ArgumentNullException.ThrowIfNull(window);
        this.window = window;
        Panel = new PlayroomPanel(toys, window);
        AppRenderer = new AreaRenderer(window);
        Split = WindowSplit.For(window.Size, PanelShown);
        AppRenderer.Area = Split.App;
    }

    /// <summary>The renderer to give the app: the window, sized to the app's area.</summary>
    public AreaRenderer AppRenderer { get; }

    public PlayroomPanel Panel { get; }

    public bool PanelShown { get; set; } = true;

    /// <summary>The window's split as of the current frame.</summary>
    public WindowSplit Split { get; private set; }

    /// <summary>
    /// One frame: reads the toggle key and the panel's input, runs <paramref name="appFrame"/> (the
    /// scene's frame, which draws the app) with the input the app should see, then draws the panel.
    /// </summary>
    public void Frame(InputState input, Action appFrame)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(appFrame);
        if (input.IsKeyDown(TOGGLE_KEY))
        {
            PanelShown = !PanelShown;
        }

        Split = WindowSplit.For(window.Size, PanelShown);
        AppRenderer.Area = Split.App;
        var overPanel = Split.PanelShown && Split.Panel.Contains(input.PointerPosition);
        if (input.PointerDown)
        {
            panelHasPress = overPanel;
        }

        if (Split.PanelShown)
        {
            Panel.Update(Split.Panel);
            Panel.HandleInput(input, panelHasPress);
        }

        var seen = (input.PointerDown, input.PointerHeld, input.PointerUp, input.Wheel);
        if (panelHasPress)
        {
            input.PointerDown = input.PointerHeld = input.PointerUp = false;
        }

        if (overPanel && !(input.PointerHeld && !panelHasPress))
        {
            input.Wheel = 0;
        }

        window.PushClip(Split.App);
        try
        {
            appFrame();
        }
        finally
        {
            window.PopClip();

            // The input goes back as it was, so its source (the devices or a script) carries on from it.
            (input.PointerDown, input.PointerHeld, input.PointerUp, input.Wheel) = seen;
            if (!input.PointerHeld)
            {
                panelHasPress = false;
            }
        }

        if (Split.PanelShown)
        {
            Panel.Draw();
        }
    }
}
