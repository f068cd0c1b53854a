/*
 * Runs the app against a simulated playroom and checks what reaches the virtual mekans and the
 * hub's state. Each test links everything with ConnectAll first, then steps time with RunUntil or
 * Run, since effects show only after the radio traffic has been carried out.
 */
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.App;

public sealed class HubScenarioTests : IDisposable
{
    private readonly AppHarness app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void TheAppConnectsThePlayroomLearnsEachSeriesAndTheMekansGreetAfterTheirPong()
    {
        app.ConnectAll();
        app.RunUntil(() => app.App.Mekans.All(m => m.theCharacter != 0), 5, "device information from both mekans");
        Assert.True(app.Hub.ConnectedToKX9);
        var kx = app.App.Mekans.Single(m => m.IsKX9);
        Assert.StartsWith("QMZ-05", kx.Device!.c!.deviceName, StringComparison.Ordinal);

        // The greeting: group 0, index 2, a second after the pong.
        app.RunUntil(() => app.TSeries.LastSound is not null, 3, "the greeting sound");
        var greeting = app.TSeries.LastSound!.Value;
        Assert.Equal((0, 2), (greeting.Group, greeting.Index));
    }

    [Fact]
    public void LightMasksArriveThroughEachMekansOwnMaskMap()
    {
        app.ConnectAll();
        // A character other than 0 shows that the device information has arrived; the masks are
        // sent only once both mekans have theirs.
        app.RunUntil(() => app.App.Mekans.All(m => m.theCharacter != 0), 5, "device information");
        app.Hub.OnLfx(1);
        app.Run(0.5f);
        var kx = app.Roster.Mekans.Single(m => m.Series == MekanSeries.KX);
        Assert.Equal(1, app.TSeries.LitMasks);
        // The same mask 1 that lights 1 on the T series lights 4 here.
        Assert.Equal(4, kx.LitMasks);
        app.Hub.OffLfx(7);
        app.Run(0.5f);
        Assert.Equal(0, app.TSeries.LitMasks);
    }

    [Fact]
    public void SwitchingTheMekanOffShowsOnlyTheDisconnectedNotice()
    {
        app.ConnectAll();
        app.TSeries.SwitchOff();
        app.RunUntil(() => app.App.Mekans.Count(m => m.Connected) == 1, 5, "the link to drop");
        // The link is already down; the extra 0.2 s lets the hub change its activity.
        app.Run(0.2f);
        Assert.Equal(MekanCompanion.App.OndrelGUI.ACTIVITY_CONNECTING, app.Hub.currentActivity);
    }
}
