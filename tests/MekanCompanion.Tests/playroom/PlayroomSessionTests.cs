/*
 * Checks that a session steps its radio once per frame, whether the frame is run by the session or
 * by its host, by comparing the toy's clock with the frame count.
 */
namespace MekanCompanion.Tests.Playroom;

public sealed class PlayroomSessionTests
{
    [Fact]
    public void TheRadioStepsOnceAfterEveryFrameHoweverTheFrameIsRun()
    {
        using var session = new PlayroomSession("t");
        var toy = session.Roster.Toys[0];

        session.Step();
        session.Host.Step();
        session.Host.Run(3);
        session.Run(0.5f);

        // 1 + 1 + 3 + 15 frames: half a second is fifteen frames of a thirtieth.
        Assert.Equal(20, session.Host.Clock.FrameCount);
        Assert.Equal(20 * PlayroomSession.FRAME, toy.Time, 4);
    }
}
