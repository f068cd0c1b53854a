/*
 * Drives a BTControl in a headless scene through its button handlers and checks the status text,
 * the log and what the simulated device received. Each test builds its own ClassicFixture, whose
 * first Host.Step comes before any button press. With a simulated radio, TickUntil steps the radio
 * and then a frame on the test thread, so the order of messages is repeatable; the live-radio test
 * uses StepUntil, which runs frames only and leaves the radio to its own thread. The control's
 * listener and the plugin registry are static, so the fixture has to be disposed before the next
 * one is built.
 */
using MekanCompanion.Platform;
using MekanCompanion.Platform.Classic;
using MekanCompanion.Playroom;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Classic;

public sealed class BTControlTests
{
    [Fact]
    public void WithoutAPluginTheScreenAndEveryButtonSayNoAndroid()
    {
        using var f = new ClassicFixture(null);
        f.Host.Step();
        Assert.Equal(BTControl.NO_ANDROID, f.Control.Status);
        Assert.Equal(
            [(LogLevel.Info, "BTControl.Start - android create object"), (LogLevel.Error, BTControl.NO_ANDROID)],
            f.Log.Lines);

        foreach (var press in new Action[] { f.Control.OnConnect, f.Control.OnDisconnect, f.Control.OnWrite })
        {
            // A new text for each press, so what an earlier button wrote cannot satisfy the check.
            f.Control.messageText = new MekanCompanion.Platform.Ui.UiText();
            press();
            Assert.Equal(BTControl.NO_ANDROID, f.Control.messageText.Text);
        }

        // One line from the start plus one for each of the three buttons.
        Assert.Equal(4, f.Log.Count(BTControl.NO_ANDROID));
        f.Host.Run(5);
        Assert.Equal(BTControl.NO_ANDROID, f.Control.Status);
    }

    [Fact]
    public void AFailingInitialiseShowsInitFailedFollowedByTheCode()
    {
        using var f = new ClassicFixture(new SimulatedClassicPlugin { RadioOn = false });
        f.Host.Step();
        Assert.Equal("Init failed" + ClassicResultCodes.NO_RADIO, f.Control.Status);
        Assert.Equal(
            ["BTControl.Start - android create object", "BTControl.Start - android call object", BTControl.SETUP_FAILED],
            f.Log.Texts);
        // The shared listener is set even though initialising failed.
        Assert.Same(f.Control, BTControl.Listener!.Control);
    }

    [Fact]
    public void ConnectSendAndDisconnectShowTheDevicesAnswerAndTheStateOnlyWhenItChanges()
    {
        using var f = ClassicFixture.WithPlayroom(out var radio, out var device);
        f.Host.Step();
        Assert.Equal(string.Empty, f.Control.Status); // not connected, as before: nothing to show

        f.Control.OnConnect();
        // TickUntil stops at the first matching frame, so these three calls also pin the order:
        // each text must be the status at the end of some frame, and later than the one before.
        f.TickUntil("Looking for MekLink…");
        f.TickUntil("Found MekLink, connecting");
        f.TickUntil("Connected: True");
        Assert.True(device.Connected);
        Assert.True(f.Log.Has("Bluetooth message: Connected to MekLink"));

        f.Control.OnWrite();
        f.TickUntil("4321 #1");
        Assert.Equal([BTControl.TEST_TEXT], device.ReceivedTexts);
        Assert.True(f.Log.Has("Bluetooth data: 4321 #1"));

        // The connection is checked every frame, but shown only when it changes.
        for (var i = 0; i < 30; i++)
        {
            f.Tick();
        }

        // A repeated "Connected: True" in any of those 30 frames would have replaced the answer.
        Assert.Equal("4321 #1", f.Control.Status);
        f.Control.OnWrite();
        f.TickUntil("4321 #2");

        f.Control.OnDisconnect();
        // Only a frame runs here, without the radio, so the state change shows first; the plugin's
        // own message follows once Tick steps the radio.
        f.Host.Step();
        Assert.Equal("Connected: False", f.Control.Status);
        Assert.False(device.Connected);
        f.Tick();
        Assert.Equal("Disconnected from MekLink", f.Control.Status);
        for (var i = 0; i < 10; i++)
        {
            f.Tick();
        }

        Assert.Equal("Disconnected from MekLink", f.Control.Status);
        Assert.Equal(1, f.Log.Count("Bluetooth message: Disconnected from MekLink"));
    }

    [Theory]
    [InlineData("", "VBTFindAndConnect failed5")]
    [InlineData("   ", "VBTFindAndConnect failed5")]
    [InlineData("Nobody", "No device called \"Nobody\" answered. Is it switched on and in range?")]
    [InlineData("meklink", "Connected: True")] // names are found whatever their case
    public void ConnectFindsTheDeviceByName(string name, string status)
    {
        using var f = ClassicFixture.WithPlayroom(out _, out _);
        f.Control.deviceName = name;
        f.Host.Step();
        f.Control.OnConnect();
        f.TickUntil(status);
        // Only a refused request is logged as an error: "VBTFindAndConnect failed5" must be there
        // at that level, while "Connected: True" or an unanswered search must not.
        Assert.Equal(status.StartsWith("VBT", StringComparison.Ordinal), f.Log.Lines.Contains((LogLevel.Error, status)));
    }

    [Fact]
    public void RequestsTheLinkCannotTakeFailWithTheirCodes()
    {
        using var f = ClassicFixture.WithPlayroom(out _, out var device);
        f.Host.Step();
        f.Control.OnWrite();
        // Read with no frame in between: a refused request sets the status within the call itself.
        Assert.Equal("VBTSend failed" + ClassicResultCodes.NOT_CONNECTED, f.Control.Status);
        Assert.Contains((LogLevel.Error, "VBTSend failed4"), f.Log.Lines);

        f.Control.OnConnect();
        // No tick has run since the first request, so its search is still pending and the second
        // is refused.
        f.Control.OnConnect();
        Assert.Equal("VBTFindAndConnect failed" + ClassicResultCodes.BUSY, f.Control.Status);
        f.TickUntil("Connected: True");
        f.Control.OnConnect();
        Assert.Equal("VBTFindAndConnect failed3", f.Control.Status);
        Assert.Empty(device.ReceivedTexts);
    }

    [Fact]
    public void SwitchingTheDeviceOffDropsTheLinkAndItConnectsAgainOnceItIsBack()
    {
        using var f = ClassicFixture.WithPlayroom(out _, out var device);
        f.Host.Step();
        f.Control.OnConnect();
        f.TickUntil("Connected: True");
        f.Control.OnWrite();
        device.SwitchOff(); // before the text arrives: it is lost with the link
        f.TickUntil("Connected: False");
        Assert.True(f.Log.Has("Bluetooth message: Lost the link to MekLink"));
        Assert.Empty(device.ReceivedTexts);

        f.Control.OnConnect();
        f.TickUntil("No device called \"MekLink\" answered. Is it switched on and in range?");
        device.SwitchOn();
        f.Control.OnConnect();
        f.TickUntil("Connected: True");
        f.Control.OnWrite();
        // Numbered 1, not 2: the text lost with the link was never counted.
        f.TickUntil("4321 #1");
    }

    [Fact]
    public void CallsFromThePluginsThreadReachTheScreenInTheNextFrame()
    {
        using var f = ClassicFixture.WithPlayroom(out var radio, out _);
        f.Host.Step();
        f.Control.OnConnect();
        var plugin = new Thread(() => radio.Step(0f));
        plugin.Start();
        // Joining first makes the checks below free of races: the message is already logged, yet
        // the status waits for a frame.
        plugin.Join();
        Assert.True(f.Log.Has("Bluetooth message: Looking for MekLink…")); // logged on the plugin's thread
        Assert.Equal(string.Empty, f.Control.Status);
        f.Host.Step();
        Assert.Equal("Looking for MekLink…", f.Control.Status);
    }

    [Fact]
    public void TheLiveRadioConnectsAndAnswersOnItsOwnThread()
    {
        using var f = ClassicFixture.WithPlayroom(out var radio, out var device);
        f.Host.Step();
        radio.StartLive();
        f.Control.OnConnect();
        // TickUntil would step the radio from the test thread as well, alongside its own thread.
        f.StepUntil("Connected: True");
        f.Control.OnWrite();
        f.StepUntil("4321 #1");

        // However the radio's thread and the frames interleave, the state comes after its message.
        device.SwitchOff();
        f.StepUntil("Connected: False");
        // Shown keeps each text in order, so a message overwritten before the test could read the
        // status is still found.
        Assert.Equal(["Lost the link to MekLink", "Connected: False"], f.Shown.TakeLast(2));
        Assert.True(f.Log.Has("Bluetooth message: Lost the link to MekLink"));
    }
}
