using MekanCompanion.Desktop.Panel;
using MekanCompanion.Desktop.Render;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.Desktop.Render;
using MekanCompanion.Tests.Playroom;

namespace MekanCompanion.Tests.Desktop.Panel;

/// <summary>The playroom panel drawn through the picture cache frame after frame, as the desktop draws it.</summary>
public sealed class StageKeepingTests
{
    [Fact]
    public void TwelveWaitingToysAreDrawnFromTheAtlasAndAToyThatStartsCallingLaterNeedsNoNewTiles()
    {
        _ = new HeadlessHost(Path.GetTempPath());
        var roster = Roster.Parse("t,kx,t,kx,t,kx,quib,quib,quib,quib,quib,quib");
        var window = new RecordingRenderer(1280, 720);
        var canvas = new CountingCanvas(window);
        var cache = new PictureCache(canvas);
        var panel = new PlayroomPanel(new ToyDirectory(roster), cache);
        var area = WindowSplit.For(window.Size, panelShown: true).Panel;
        var waves = 0;
        void Frame()
        {
            roster.Step(1f / 30f);
            canvas.Clear();
            cache.BeginFrame();
            panel.Update(area);
            panel.Draw();
            cache.EndFrame();
            waves += window.Calls.Count(c => c.Kind == RenderCallKind.FillArc);
        }

        // Every toy calls in step with the others, so each wave shows at several toys a frame; the
        // last two quibs are linked, and call only once their links drop.
        VirtualToy[] late = [roster.Quibs[^2], roster.Quibs[^1]];
        foreach (var toy in late)
        {
            toy.OnConnected(new FakeLink(toy));
        }

        for (var i = 0; i < 60; i++)
        {
            Frame();
        }

        Assert.True(roster.Toys.Count(t => t.Advertising) == 10, "ten toys should be waiting for the app");
        var made = canvas.TilesMade;
        foreach (var toy in late)
        {
            toy.OnDisconnected();
        }

        waves = 0;
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }

        Assert.True(roster.Toys.All(t => t.Advertising), "the linked quibs do not call once their links drop");
        Assert.Equal(made, canvas.TilesMade);
        Assert.Equal(0, waves);
    }
}
