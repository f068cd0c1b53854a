/*
 * Tests the motion sensor's page in two settings. Without a sensor, a profile fixture shows the
 * hint and the two ways to the page; with one, the app harness links to a simulated sensor and the
 * test follows values to the page and button presses back to the sensor. Each exchange crosses a
 * link, so the test waits for its effect with a limit instead of checking at once.
 */
using System.Numerics;
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.App.Screens;

public sealed class MotionScreenTests
{
    [Fact]
    public void WithNoSensorSetUpThePageSaysHowToAddOne()
    {
        using var f = new ProfileFixture();
        // The monitor is added with no sensor to connect to, which is what makes the page show its
        // hint.
        var motion = f.Screens.Hub.Host.Scene.Add(new MotionMonitor("MotionMonitor", f.Screens.Hub.Manager));
        var page = MotionScreen.AddTo(f.Screens.Hub.Host.Scene, f.Screens.Ui, f.Hub, motion)!;
        f.Hub.OnSettings();
        f.Screens.Frame();
        f.Tap(f.Settings.Root, "Motion");

        Assert.True(page.IsShown);
        f.Tap(page.Root, "Back");
        Assert.False(page.IsShown);

        // The Network page leads there too.
        f.Tap(f.Settings.Root, "OpenNetwork");
        f.Tap(f.Settings.Root.Find("NetworkPage")!, "OpenMotion");
        Assert.True(page.IsShown);
        Assert.Equal(MotionScreen.NONE, page.State.Text);
        Assert.Contains("--roster t,kx,quib,imu", page.Values.Text, StringComparison.Ordinal);
        Assert.False(page.PingButton.IsShown);
    }

    [Fact]
    public void ConnectedThePageShowsTheSensorAndItsButtonsDriveIt()
    {
        using var app = new AppHarness("t,imu");
        HubScreens.Build(app.Host.Scene, app.App.Ui, app.Hub);
        var page = MotionScreen.AddTo(app.Host.Scene, app.App.Ui, app.Hub, app.App.Motion)!;
        var sensor = app.Roster.Sensors[0];
        app.Run(0.5f);
        app.Hub.OnSettings();
        app.Step();
        page.SetActive(true);
        // A link alone is not enough: the page has values to show only after the first reading has
        // arrived.
        app.RunUntilLinked(() => app.App.Motion.Connected && app.App.Motion.Reading is not null, 5, "the sensor's values");
        sensor.SetOrientation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
        // A turn of 0.5 rad is 0.5 x 180 / π = 28.65 degrees, shown as 28.6.
        app.RunUntilLinked(() => page.Angles.Text.Contains("Pitch 28.6°", StringComparison.Ordinal), 5, "the turned board");

        Assert.StartsWith("Connected to 127.0.0.1:", page.State.Text, StringComparison.Ordinal);
        Assert.Contains("Temperature", page.Values.Text, StringComparison.Ordinal);
        Assert.Equal(sensor.Orientation, page.Body.Orientation);

        Click(app, page.RateButtons[2]);
        Click(app, page.SensorToggle);
        // The presses are checked at the sensor's end, which proves that both settings were sent
        // and taken, not just drawn on the page.
        app.RunUntilLinked(() => sensor.RateHz == 10 && !sensor.StreamsSensor, 5, "the page's settings at the sensor");
        Assert.True(page.CalibrateButton.Interactable);
        Assert.False(page.StopButton.Interactable);
        Click(app, page.CalibrateButton);
        app.RunUntilLinked(() => page.Said.Text.Contains("Calibrating, keep me still", StringComparison.Ordinal), 5, "the sensor's answer");
        // Calibrate and Stop are never enabled together: the sensor's answer swaps them, and the
        // state line carries the word in place of the message.
        Assert.False(page.CalibrateButton.Interactable);
        Assert.True(page.StopButton.Interactable);
        Assert.EndsWith(" · calibrating", page.State.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("(calibrating)", page.Said.Text, StringComparison.Ordinal);

        // Without a link only what the next link is told can be chosen.
        sensor.SwitchOff();
        app.RunUntilLinked(() => !app.App.Motion.Connected, 5, "the link to go");
        // One more frame lets the page take in the lost link before its buttons are read.
        app.Step();
        Assert.False(page.PingButton.Interactable);
        Assert.False(page.CalibrateButton.Interactable);
        Assert.False(page.StopButton.Interactable);
        // The rate can still be chosen, since it is kept for the next link.
        Assert.True(page.RateButtons[0].Interactable);
    }

    private static void Click(AppHarness app, UiElement e)
    {
        var at = app.App.Ui.CanvasToWindow(e.WorldRect.Center);
        // Makes sure that the element itself would get the tap; if something lay over it, the
        // press would go elsewhere and a later wait would fail without saying why.
        Assert.Same(e, app.App.Ui.HitTest(at));
        // Press and release need a frame each, and clearing the input afterwards keeps the release
        // from being repeated in later frames.
        app.Input = i => (i.PointerPosition, i.PointerDown, i.PointerHeld) = (at, true, true);
        app.Step();
        app.Input = i => (i.PointerPosition, i.PointerUp) = (at, true);
        app.Step();
        app.Input = null;
    }
}
