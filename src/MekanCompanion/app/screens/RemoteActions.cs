namespace MekanCompanion.App.Screens;

/// <summary>
/// What the remote's controls press: the hub's pad buttons by name, and the ball-head moves that a
/// KX-series mekan makes in place of the dome turns.
/// </summary>
public static class RemoteActions
{
    public const string FORWARD = "Forward";
    public const string BACK = "Back";
    public const string LEFT = "Left";
    public const string RIGHT = "Right";
    public const string HEAD_LEFT = "HeadLeft";
    public const string HEAD_RIGHT = "HeadRight";
    public const string CENTER = "Center";
    public const string SFX2 = "SFX2";
    public const string SPIN_LEFT = "SpinLeft";
    public const string SPIN_RIGHT = "SpinRight";
    public const string HEAD_BOB = "HeadBob";
    public const string HEAD_BACK = "HeadBack";

    /// <summary>Presses (or releases) <paramref name="action"/> on the hub.</summary>
    public static void Send(OndrelGUI hub, string action, bool press)
    {
        ArgumentNullException.ThrowIfNull(hub);
        switch (action)
        {
            case SPIN_LEFT:
                hub.OnKX9HeadSpin(press, true);
                break;
            case SPIN_RIGHT:
                hub.OnKX9HeadSpin(press, false);
                break;
            case HEAD_BOB:
                hub.OnKX9HeadBob(press);
                break;
            case HEAD_BACK:
                hub.OnKX9HeadBack(press);
                break;
            default:
                hub.OnButtonAction(action, press);
                break;
        }
    }
}
