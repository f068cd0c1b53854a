/*
 * Checks the noises the mekans make during a race: their order, the spacing of their schedule, and
 * how they give way to motor updates. Noises are read from the frames mekan 0 received, with their
 * time and frame number. StartDriving clears those frames after the first noise, group 10, has
 * gone out, so Noises begins with the second, group 0.
 */
using static MekanCompanion.Tests.App.HubFrames;

namespace MekanCompanion.Tests.Activities;

public sealed class RaceNoiseTests : IDisposable
{
    // The hub's sound-by-group frame: the group in the last byte (its index frame follows).
    private const string GroupFrame = "27420F4444001F";

    private readonly RaceFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>The noises mekan 0 was told to make: frame, time and group.</summary>
    private IEnumerable<(long Frame, float Time, int Group)> Noises =>
        f.Mekan0.Sent
            .Select(s => (s.Frame, s.Time, Hex: Convert.ToHexString(s.Bytes)))
            .Where(s => s.Hex.StartsWith(GroupFrame, StringComparison.Ordinal))
            .Select(s => (s.Frame, s.Time, Convert.ToInt32(s.Hex[^2..], 16)));

    /// <summary>The first noise is due as the driving routine begins, two frames before the race clock starts.</summary>
    private float FirstNoise => f.Race.raceStartTime - (2 * f.Host.DefaultFrameSeconds);

    [Fact]
    public void TheNoisesComeInTheirOrderAndStartOverEveryThreeToSixSeconds()
    {
        f.Open();
        f.Hubs.ClearSent();
        f.StartDriving();
        f.Host.RunFor(50f);

        // Read from the log because it still holds the first noise, which is gone from the sent
        // frames. The number starts at index 10, right after "ON audio: ", and ends at the comma.
        var groups = f.Hubs.LogLines.Texts.Where(t => t.StartsWith("ON audio: ", StringComparison.Ordinal)).Select(t => int.Parse(t[10..t.IndexOf(',', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(groups.Length >= 10, "only " + groups.Length + " noises in 50 s");
        Assert.Equal([10, 0, 2, 3, 5, 1, 4, 6, 9, 10], groups.Take(10));
        var times = Noises.Select(n => n.Time).ToArray();
        // A noise waits for the first pass at or after its due time, so a gap can exceed 6 seconds
        // by one frame of 1/30.
        Assert.All(times.Zip(times.Skip(1)), p => Assert.InRange(p.Second - p.First, 3f - 0.001f, 6f + (1f / 30f) + 0.001f));
    }

    [Fact]
    public void OverdueNoisesComeOnePerPassInSuccessiveFramesUntilTheScheduleHasCaughtUp()
    {
        // Equal limits make the random gap exactly 3 seconds, so each due time is known.
        f.Race.minSoundFreq = 3f;
        f.Race.maxSoundFreq = 3f;
        f.StartDriving();

        // A stall of ten seconds: the noises due at 3, 6 and 9 s are all overdue.
        f.Step(10f);
        f.Host.RunFor(1.5f);
        var burst = Noises.ToArray();
        Assert.Equal([0, 2, 3], burst.Select(n => n.Group));
        Assert.Equal([1L, 1L], burst.Zip(burst.Skip(1)).Select(p => p.Second.Frame - p.First.Frame));

        f.Host.RunUntil(() => Noises.Count() == 4, 100, "the next noise on the schedule");
        // The schedule counts from due times, not from when late noises were played, so the fourth
        // comes at 12 seconds despite the stall.
        Assert.Equal(FirstNoise + 12f, Noises.Last().Time, 3);
        Assert.Equal(5, Noises.Last().Group);
    }

    [Fact]
    public void NoNoiseIsPlayedInAPassThatUpdatesTheMotorsItWaitsForTheNextPass()
    {
        f.Race.minSoundFreq = 3f;
        f.Race.maxSoundFreq = 3f;
        f.StartDriving();
        var due = FirstNoise + 3f;
        // Stops one frame short of the due time, so the stick's change and the noise fall into the
        // same pass.
        f.Host.RunUntil(() => f.Host.Clock.Time + (1.5f * f.Host.DefaultFrameSeconds) >= due, 200, "the frame before the noise is due");
        f.Hubs.ClearSent();

        f.Stick.yAxis = 1f;
        f.Race.OnThumbstickChanged(0f, 1f);
        f.Host.RunFor(0.5f);

        var motors = f.Mekan0.Sent.Where(s => Convert.ToHexString(s.Bytes) == Motor(0, 200, 5, false)).Single();
        var noise = Noises.Single();
        Assert.True(noise.Time - motors.Time >= 0.15f - 0.001f, "the noise came " + (noise.Time - motors.Time) + " s after the update");
        Assert.Equal(0, noise.Group);
    }
}
