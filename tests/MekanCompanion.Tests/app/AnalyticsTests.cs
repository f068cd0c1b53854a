/*
 * Checks the text that Analytics writes to the log for actions and times, and when its static
 * instance gets set. The constructor puts a capturing sink into the static Log.Sink and clears the
 * instance, the tests call Analytics and compare the captured lines, and Dispose puts the earlier
 * sink back. Both are state shared with other tests, so they are set on the way in and undone on
 * the way out.
 */
using MekanCompanion.App;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.App;

public sealed class AnalyticsTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the sink that was in
    /// place before the swap.
    /// </summary>
    private readonly ILogSink previousSink = Log.Sink;

    public AnalyticsTests()
    {
        Log.Sink = log;
        Analytics.instance = null;
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        Analytics.instance = null;
    }

    /// <summary>
    /// Fractions are cut, not rounded: 59.999 gives 00:00:59. Whole days drop out: 90061 is 86400 +
    /// 3661, shown as 01:01:01. Negative, NaN and infinite times give 00:00:00, and empty data
    /// leaves off the second separator.
    /// </summary>
    [Theory]
    [InlineData(TrackingAction.SESSION_TIME, 3725f, "", "Analytics: SESSION_TIME | 01:02:05")]
    [InlineData(TrackingAction.TIME_IN_BUILD, 5f, "x", "Analytics: TIME_IN_BUILD | 00:00:05 | x")]
    [InlineData(TrackingAction.TIME_IN_DANCE, 75.4f, "", "Analytics: TIME_IN_DANCE | 00:01:15")]
    [InlineData(TrackingAction.TIME_IN_STRATEGY, 59.999f, "", "Analytics: TIME_IN_STRATEGY | 00:00:59")]
    [InlineData(TrackingAction.TIME_IN_MANEUVERING, 90061f, "", "Analytics: TIME_IN_MANEUVERING | 01:01:01")]
    [InlineData(TrackingAction.SESSION_TIME, 0f, "", "Analytics: SESSION_TIME | 00:00:00")]
    [InlineData(TrackingAction.SESSION_TIME, -3f, "", "Analytics: SESSION_TIME | 00:00:00")]
    [InlineData(TrackingAction.SESSION_TIME, float.NaN, "", "Analytics: SESSION_TIME | 00:00:00")]
    [InlineData(TrackingAction.SESSION_TIME, float.PositiveInfinity, "", "Analytics: SESSION_TIME | 00:00:00")]
    public void ATimeIsLoggedAsHoursMinutesAndSecondsWithinADay(TrackingAction action, float seconds, string data, string line)
    {
        Analytics.TrackTimeAction(action, seconds, data);
        Assert.Equal([(LogLevel.Info, line)], log.Lines);
    }

    [Theory]
    [InlineData(TrackingAction.APP_START, "", "Analytics: APP_START | ")]
    [InlineData(TrackingAction.MEKAN_CONNECTED, "", "Analytics: MEKAN_CONNECTED | ")]
    [InlineData(TrackingAction.BUILT_VIRTUAL_MEKAN, "1", "Analytics: BUILT_VIRTUAL_MEKAN | 1")]
    public void AnActionAlwaysWritesTheSeparator(TrackingAction action, string data, string line)
    {
        Analytics.TrackAction(action, data);
        Assert.Equal([line], log.Texts);
    }

    [Fact]
    public void TheInstanceIsTheLiveObjectOnceItStartsAndTheOperationsWorkWithout()
    {
        // No instance exists yet, and the line must be logged all the same.
        Analytics.TrackAction(TrackingAction.APP_START, "");
        var host = new HeadlessHost(Path.GetTempPath());
        var analytics = host.Scene.Add(new Analytics());
        // Adding the object to the scene is not enough; the instance is set when the next step
        // starts it.
        Assert.Null(Analytics.instance);

        host.Step();

        Assert.Same(analytics, Analytics.instance);
        Assert.Equal(1, log.Count("Analytics: APP_START | "));
    }
}
