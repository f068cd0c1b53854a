using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Platform;

public sealed class RoutineTests
{
    private sealed class Probe(string name) : ScreenObject(name)
    {
        public List<string> Events { get; } = [];

        protected override void Update() => Events.Add("update " + Scene.Clock.FrameCount);
    }

    [Fact]
    public void WaitOneFrameResumesOnTheNextFrameAfterTheUpdates()
    {
        var host = new HeadlessHost(Path.GetTempPath());
        var p = host.Scene.Add(new Probe("p"));
        host.Step();
        p.StartRoutine(Steps());
        host.Run(2);
        Assert.Equal(["update 1", "start 1", "update 2", "resumed 2", "update 3"], p.Events);

        IEnumerable<Wait> Steps()
        {
            p.Events.Add("start " + p.Scene.Clock.FrameCount);
            yield return Wait.NextFrame;
            p.Events.Add("resumed " + p.Scene.Clock.FrameCount);
        }
    }
}
