using MekanCompanion.Platform;

namespace MekanCompanion.Desktop;

/// <summary>
/// Turns the window's state into the app's events: minimised and restored into pause and resume,
/// focus lost and regained. A window that has never had the focus has not lost it: some desktops
/// (and a bare X server) start a window unfocused, and that is no reason to pause the toys.
/// </summary>
public sealed class AppEventTracker
{
    private bool paused;
    private bool focused = true;
    private bool everFocused;

    /// <summary>Reports the changes since the last call to <paramref name="scene"/>.</summary>
    public void Update(bool minimised, bool hasFocus, Scene scene)
    {
        if (minimised != paused)
        {
            paused = minimised;
            scene.Pause(minimised);
        }

        everFocused |= hasFocus;
        if (everFocused && hasFocus != focused)
        {
            focused = hasFocus;
            scene.Focus(hasFocus);
        }
    }
}
