/*
 * Drives the virtual mekan from the remote's forward button and judges the result by its position,
 * heading and motor speeds, so the path from the touch to the motors is covered as a whole.
 */
using System.Numerics;
using MekanCompanion.App.Screens;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.App;

/// <summary>The remote's pad on the whole app, with a known mekan of the playroom.</summary>
public sealed class RemotePadScenarioTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly SelectFixture f;

    public RemotePadScenarioTests()
    {
        f = SelectFixture.WithKnownMekan(data, "t");
    }

    public void Dispose()
    {
        // The app is shut down before the folder that holds its data is removed.
        f.Dispose();
        data.Dispose();
    }

    [Fact]
    public void HoldingForwardOnThePadDrivesTheVirtualMekanStraightAndLettingGoStopsIt()
    {
        var menu = (MainMenuScreen)f.Hub.mainMenu!;
        f.RunUntil(() => menu.IsShown && f.App.Mekans[0].Connected, 10f, "the menu with the mekan connected");
        f.Run(2f);
        f.Tap(menu.RemoteButton);
        var pad = f.Host.Scene.Find<RemoteScreen>()!.PadButton(RemoteActions.FORWARD);
        var mekan = f.Mekan();
        var start = mekan.Position;
        var heading = mekan.Heading;

        f.Hold(pad, 1.5f);
        // Run after the button is released, this gives the stop time to reach the motors, which
        // must read 0 below.
        f.Run(1.5f);

        var moved = mekan.Position - start;
        Assert.True(moved.Length() > 0.2f, "the mekan should have driven: moved " + moved);
        Assert.Equal(heading, mekan.Heading, 2);
        // Turns the heading, in radians, into a unit vector: heading 0 gives (1, 0). A dot product
        // above 0.99 allows about 8 degrees off that line, and driving backwards would give a
        // negative one.
        var direction = new Vector2(MathF.Cos(heading), MathF.Sin(heading));
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), direction) > 0.99f, "straight ahead, not " + moved);
        Assert.Equal(0, mekan.MotorSpeed(VirtualMekan.LEFT_MOTOR));
        Assert.Equal(0, mekan.MotorSpeed(VirtualMekan.RIGHT_MOTOR));
    }
}
