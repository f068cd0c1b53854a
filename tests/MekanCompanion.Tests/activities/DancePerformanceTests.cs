/*
 * Checks a whole dance performance, from the click on start to a stop or an early exit. Each test
 * composes a dance with the pointer on a DanceFixture, clicks start and runs the host frame by
 * frame. It then compares the screen's state and the frames sent to mekan 0 with what DanceScript
 * predicts. MoveStarts reads everything sent since the last ClearSent, so a test that counts moves
 * clears the log before it clicks start. xUnit builds a new instance for each test case, so no
 * dance carries over.
 */
using MekanCompanion.Core;
using System.Numerics;
using MekanCompanion.Activities;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Activities;

public sealed class DancePerformanceTests : IDisposable
{
    /// <summary>
    /// A power of two, so clock times add up without rounding and move lengths can be compared as
    /// equal whole frame counts.
    /// </summary>
    private const float FrameSeconds = 1f / 64f;

    private readonly DanceFixture f = new(quibsConnected: 1, FrameSeconds);

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void OneMoveRepeatsWithoutAPauseWhileTheGlowBehindItKeepsTheSongsBeat(int song)
    {
        f.OpenDanceFace(song);
        // A single move in slot 3 makes the performance loop over that one move, which opens with
        // sound group 5.
        f.Place(4, 3);
        f.Hub.ClearSent();
        f.Screens.Click(f.Game.View.startButton);
        var beats = new List<float>();
        var last = 0f;
        f.Host.RunUntil(
            () =>
            {
                var glow = f.Game.View.MoveHighlight;
                // A beat is seen as the glow growing by more than 0.01 in one frame. While the
                // glow is hidden, last is 0, so its first appearance isn't counted as a beat.
                if (glow.IsShown && last > 0 && glow.Scale.X > last + 0.01f)
                {
                    beats.Add(f.Host.Clock.Time);
                }

                last = glow.IsShown ? glow.Scale.X : 0f;
                // Four starts give three complete turns to measure.
                return MoveStarts(5).Count >= 4;
            },
            3000,
            "four turns of the move");

        var length = DanceScript.Frames(DanceScript.Move(4), FrameSeconds);
        Assert.All(Gaps(MoveStarts(5)), g => Assert.Equal(length, g));
        Assert.Same(f.Game.musicTracks[song], f.Game.danceMusic.Clip);
        Assert.True(f.Game.danceMusic.IsPlaying);
        // Seconds per beat: 120 beats a minute would give 0.5 s, or 32 frames. The check below
        // allows one frame either way, because a pulse can show only on a frame.
        var beat = 60f / DanceCatalog.SongBeatsPerMinute[song];
        Assert.True(beats.Count >= 4, "the glow should have pulsed on the beats");
        Assert.All(beats.Zip(beats.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, beat - FrameSeconds, beat + FrameSeconds));
    }

    [Fact]
    public void EmptySlotsBetweenTwoMovesAddNoDelay()
    {
        f.OpenDanceFace();
        f.Place(0, 1);
        f.Place(5, 6);
        f.Hub.ClearSent();
        f.Screens.Click(f.Game.View.startButton);
        f.Host.RunUntil(() => MoveStarts(5).Count >= 3, 3000, "move 0 to come round again");

        // Move 0 opens with group 5, move 5 with group 3.
        var twirl = MoveStarts(5);
        var dip = MoveStarts(3);
        // The second move must start in the very frame the first one's script ends. The next check
        // does the same for the way from slot 6 back round to slot 1, so neither stretch of empty
        // slots may cost a frame.
        Assert.Equal(twirl[0] + DanceScript.Frames(DanceScript.Move(0), FrameSeconds), dip[0]);
        Assert.Equal(dip[0] + DanceScript.Frames(DanceScript.Move(5), FrameSeconds), twirl[1]);
    }

    [Fact]
    public void WhileTheMekanDancesTheMenuButtonIsRefusedTheDancingMoveIsBigAndTheStopButtonPulses()
    {
        f.OpenDanceFace();
        var first = f.Place(1, 2);
        var second = f.Place(2, 5);
        f.Screens.Click(f.Game.View.startButton);
        f.Frames(2);

        Assert.True(f.Game.keepDancing);
        Assert.False(f.Game.mainMenuButton!.Interactable);
        Assert.False(f.Game.View.startButton.ActiveSelf);
        Assert.False(f.Game.View.clearBtn.ActiveSelf);
        Assert.True(f.Game.View.discontinueBtn.IsShown);
        var hint = Assert.IsType<MekanCompanion.Platform.Ui.UiText>(f.Game.View.PlayingHint);
        Assert.True(hint.IsShown);
        Assert.Equal("Playing — press Stop to end", hint.Text);
        Assert.Equal(new Vector2(DanceGame.PERFORMING_SCALE), first.Scale);
        Assert.Equal(Vector2.One, second.Scale);
        Assert.True(f.Game.View.MoveHighlight.IsShown);
        Assert.Equal(f.Game.destPositions[2], f.Game.View.MoveHighlight.LocalPosition);

        f.Host.RunUntil(() => f.Game.performingSlot == 5, 2000, "the second move");
        // performingSlot has just changed; one more frame lets the tile scales and the glow follow
        // it.
        f.Frame();
        Assert.Equal(Vector2.One, first.Scale);
        Assert.Equal(new Vector2(DanceGame.PERFORMING_SCALE), second.Scale);
        Assert.Equal(f.Game.destPositions[5], f.Game.View.MoveHighlight.LocalPosition);

        // The pulse: up to its bound and back to rest, then three seconds still.
        var stop = f.Game.View.discontinueBtn;
        var peak = 1f;
        var restFrames = 0;
        // 512 frames are 8 s, enough for a pulse, a full 3 s rest and the next pulse.
        for (var i = 0; i < 64 * 8; i++)
        {
            f.Frame();
            // The pulse may stretch one axis or both, so the larger one tells how far it has gone.
            var s = Math.Max(stop.Scale.X, stop.Scale.Y);
            Assert.True(stop.Scale.X == 1 || stop.Scale.Y == 1 || stop.Scale.X == stop.Scale.Y, "one axis or both: " + stop.Scale);
            Assert.InRange(s, 1f, 1.25f);
            peak = Math.Max(peak, s);
            restFrames = s == 1 ? restFrames + 1 : 0;
            // 3 s are 192 frames; two more are allowed for the frames at the edges of the rest.
            Assert.True(restFrames <= (3 * 64) + 2, "rests no longer than 3 s");
        }

        Assert.InRange(peak, 1.1f, 1.25f);
        Assert.InRange(f.Game.approachSpeed, 0.02f, 0.06f);
    }

    [Fact]
    public void StopLetsTheMoveFinishThenTheSongFadesAndTheButtonsComeBack()
    {
        f.OpenDanceFace();
        f.Place(0, 0);
        f.Hub.ClearSent();
        f.Screens.Click(f.Game.View.startButton);
        f.Frames(10);
        // A reference point, not the move's real end: with the 20 taken off below, the move must
        // still be running more than 10 frames after this one.
        var moveEnds = f.FrameCount + 30;
        f.Screens.Click(f.Game.View.discontinueBtn);
        Assert.False(f.Game.keepDancing);
        Assert.False(f.Game.View.discontinueBtn.ActiveSelf);
        f.Frame();
        Assert.False(f.Game.View.PlayingHint.IsShown);
        Assert.True(f.Game.doingDanceMove);
        Assert.False(f.Game.View.startButton.ActiveSelf);

        f.Host.RunUntil(() => !f.Game.doingDanceMove, 200, "the move to finish");
        Assert.True(f.FrameCount > moveEnds - 20, "the move ran on after stop");
        // The release of the left motor belongs to move 0's own script, so finding it shows that
        // the script ran on.
        var leftRelease = DanceScript.Motor(0, 0, reverse: true);
        Assert.Contains(f.MekanFrames(), s => s.Hex == leftRelease);
        f.Frame();
        Assert.True(f.Game.View.startButton.ActiveSelf);
        Assert.True(f.Game.View.clearBtn.ActiveSelf);
        Assert.True(f.Game.mainMenuButton!.Interactable);
        Assert.Equal(Vector2.One, f.Placed(0)!.Scale);
        Assert.False(f.Game.View.MoveHighlight.IsShown);
        Assert.True(f.Game.danceMusic.Volume < 1);

        // Outlasts the one-second fade. The volume must then be back at 1, or the next song would
        // start silent.
        f.Host.RunFor(1.1f);
        Assert.False(f.Game.danceMusic.IsPlaying);
        Assert.Equal(1f, f.Game.danceMusic.Volume);
        // The log was cleared before the start, so a single opening frame proves that no second
        // turn began after the stop.
        Assert.Single(MoveStarts(5));
    }

    [Fact]
    public void StartIsRefusedWhileAPreviewRunsAndWorksOnceItEnds()
    {
        f.OpenDanceFace();
        f.Place(3, 0);
        // A tap without a drag previews the tile's move, which sets doingDanceMove without
        // starting a performance.
        f.Tap(f.Tile(2));
        Assert.True(f.Game.doingDanceMove);

        f.Screens.Click(f.Game.View.startButton);
        f.Frames(2);
        Assert.False(f.Game.keepDancing);
        // The log line is written when a move begins, so a count of zero shows that the refused
        // click wasn't queued either.
        Assert.Equal(0, f.Hub.LogLines.Count("DoDanceMove: 3"));

        f.Host.RunUntil(() => !f.Game.doingDanceMove, 300, "the preview to end");
        f.Screens.Click(f.Game.View.startButton);
        f.Host.RunUntil(() => f.Hub.LogLines.Count("DoDanceMove: 3") == 1, 300, "the performance's first move");
        Assert.True(f.Game.keepDancing);
        Assert.True(f.Game.doingDanceMove);
    }

    [Fact]
    public void StartingAgainRightAfterAStopKeepsTheSongPlaying()
    {
        f.OpenDanceFace();
        f.Place(6, 0);
        f.Screens.Click(f.Game.View.startButton);
        f.Frames(5);
        f.Screens.Click(f.Game.View.discontinueBtn);
        f.Host.RunUntil(() => f.Game.View.startButton.ActiveSelf, 1000, "the start button");
        f.Screens.Click(f.Game.View.startButton);
        // Two seconds outlast the fade begun by the stop. If that fade weren't dropped on restart,
        // it would silence the new performance here.
        f.Host.RunFor(2);

        Assert.True(f.Game.keepDancing);
        Assert.True(f.Game.danceMusic.IsPlaying);
        Assert.Equal(1f, f.Game.danceMusic.Volume);
    }

    [Fact]
    public void LeavingMidMoveLetsGoOfWhatTheMoveHeldAndLeavesTheScreenReadyForTheNextVisit()
    {
        f.OpenDanceFace();
        f.Place(0, 0);
        f.Screens.Click(f.Game.View.startButton);

        // Move 0 now holds the left turn and the head's right turn.
        f.Host.RunUntil(() => f.MekanFrames().Any(s => s.Hex == DanceScript.Motor(2, 160, reverse: true)), 100, "the head turn");
        // Cleared while the motors are held, so the releases found below can come only from
        // leaving the screen.
        f.Hub.ClearSent();
        f.Hub.Hub.ReturnToMainMenu();
        f.Frames(4);

        var sent = f.MekanFrames().Select(s => s.Hex).ToList();
        Assert.DoesNotContain(f.Hub.LogLines.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Contains(DanceScript.Motor(2, 0, reverse: true), sent);
        Assert.Contains(DanceScript.Motor(0, 0, reverse: true), sent);
        Assert.Contains(DanceScript.Motor(1, 0, reverse: false), sent);
        Assert.True(f.Game.mainMenuButton!.Interactable);
        Assert.False(f.Game.doingDanceMove);
        Assert.False(f.Game.keepDancing);
        // The cut-off text matches any visit shorter than ten seconds.
        Assert.True(f.Hub.LogLines.HasPart("Analytics: TIME_IN_DANCE | 00:00:0"));

        f.OpenDanceFace();
        f.Tap(f.Tile(3));
        Assert.True(f.Game.doingDanceMove);
        // A preview on the second visit must not bring back the stop button of the performance
        // that was cut short.
        Assert.False(f.Game.View.discontinueBtn.ActiveSelf);
    }

    /// <summary>The frames in which mekan 0 got the sound group frame that opens a move.</summary>
    private List<long> MoveStarts(int group) =>
        [.. f.MekanFrames().Where(s => s.Mekan == 0 && s.Hex == DanceScript.SoundGroup(group)).Select(s => s.Frame)];

    /// <summary>
    /// Pairs each frame with the next, so [10, 50, 90] gives [40, 40]. Fewer than two frames give
    /// no gaps, and Assert.All passes on an empty list, so callers must wait for enough starts
    /// first.
    /// </summary>
    private static IEnumerable<long> Gaps(List<long> frames) => frames.Zip(frames.Skip(1), (a, b) => b - a);
}
