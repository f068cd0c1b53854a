using System.Globalization;
using MekanCompanion.Platform;

namespace MekanCompanion.Core;

/// <summary>
/// The usage event log: one log line per event, sent nowhere. The operations work whether or not
/// the screen object exists.
/// </summary>
public sealed class Analytics : ScreenObject
{
    public Analytics()
        : base("Analytics")
    {
    }

    /// <summary>The live object, once it has started.</summary>
    public static Analytics? instance { get; internal set; }

    public static void TrackAction(TrackingAction action, string data) =>
        Log.Info("Analytics: " + action + " | " + data);

    /// <summary>Logs a duration of <paramref name="time"/> seconds as hh:mm:ss (hours within a day).</summary>
    public static void TrackTimeAction(TrackingAction action, float time, string data)
    {
        var span = Duration(time);
        var text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
        if (!string.IsNullOrEmpty(data))
        {
            text += " | " + data;
        }

        TrackAction(action, text);
    }

    protected override void Start() => instance = this;

    // A time that is not a finite, non-negative number of seconds logs as zero rather than failing the caller.
    private static TimeSpan Duration(float seconds) =>
        float.IsFinite(seconds) && seconds > 0
            ? TimeSpan.FromSeconds(Math.Min(seconds, TimeSpan.MaxValue.TotalSeconds / 2))
            : TimeSpan.Zero;
}
