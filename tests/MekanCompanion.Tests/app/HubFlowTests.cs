/*
 * Plays events through the hub on a HubFixture and checks what follows: bytes sent to the toys,
 * lines in the log and which screens are shown. A test changes a link, hands in a message, presses
 * a key or calls the hub, and steps the host where the result is due in a later frame. Tests that
 * expect silence first clear what the settling frames sent. Toy messages are compared as hex text.
 */
using MekanCompanion.App;
using MekanCompanion.Core;

namespace MekanCompanion.Tests.App;

public sealed class HubFlowTests
{
    /// <summary>
    /// Compared with whole entries of SentHex, so a longer message that merely contains these
    /// digits does not count.
    /// </summary>
    private const string Ping = "222001";

    [Fact]
    public void EachRiseOfTheActiveCountAboveZeroPingsEveryToyAndAFallToZeroDoesNot()
    {
        using var f = new HubFixture(mekansConnected: false);
        Assert.DoesNotContain(Ping, f.Mekans[0].SentHex);

        // The active count goes from 0 to 1. The ping must reach slots that are still down as
        // well, here the second mekan and the last quib.
        f.Mekans[0].IsUp = true;
        f.Host.Step();
        Assert.Equal(1, f.Mekans[0].SentHex.Count(h => h == Ping));
        Assert.Equal(1, f.Mekans[1].SentHex.Count(h => h == Ping));
        Assert.Equal(1, f.Quibs[3].SentHex.Count(h => h == Ping));

        f.ClearSent();
        // The count has not changed since the last frame, so nothing may be sent.
        f.Host.Step();
        Assert.Empty(f.Mekans[0].Sent);
        // From 1 to 2 is a rise too, and a quib counts as much as a mekan.
        f.Quibs[1].IsUp = true;
        f.Host.Step();
        Assert.Contains(Ping, f.Mekans[1].SentHex);

        f.ClearSent();
        // Both links drop before the same step, so the hub sees the count go from 2 straight to 0.
        f.Mekans[0].IsUp = false;
        f.Quibs[1].IsUp = false;
        f.Host.Step();
        Assert.Empty(f.Mekans[0].Sent);
    }

    [Fact]
    public void APongMakesTheMekanGreetOneSecondLaterAndAStrangerIsIgnored()
    {
        using var f = new HubFixture();
        f.ClearSent();
        // Both messages carry the same bytes; the sender alone makes one a mekan's pong and the
        // other a stranger's.
        var pong = new MekanCompanion.Core.OpaqueBinaryMessage([0x29, 0x32, 0x81, 0x45, 0x44, 1, 2, 3, 4]) { sender = f.Mekans[1] };
        var stranger = new MekanCompanion.Core.OpaqueBinaryMessage([0x29, 0x32, 0x81, 0x45, 0x44, 1, 2, 3, 4]) { sender = f.Quibs[0] };
        f.Hub.ReceiveMessage(stranger);
        // Two seconds is longer than the greeting's delay of one second, so silence here means
        // that no greeting was started.
        f.Host.RunFor(2);
        Assert.Empty(f.Mekans[0].Sent);

        var t0 = f.Host.Clock.Time;
        f.Hub.ReceiveMessage(pong);
        f.Host.RunFor(0.9f);
        Assert.Empty(f.Mekans[0].Sent);
        f.Host.RunFor(0.3f);
        // Single also fails if the greeting was sent twice. The limit of 1.04 seconds below leaves
        // room for the frame in which the delay runs out.
        var greeting = f.Mekans[0].Sent.Single(s => Convert.ToHexString(s.Bytes) == "27420F4444001F00");
        Assert.InRange(greeting.Time - t0, 1f, 1.04f);
        // The pong came from the second mekan, yet both mekans are sent to.
        Assert.Contains("27420F4444001802", f.Mekans[1].SentHex);
    }

    [Fact]
    public void PausingTwiceLogsOneSessionAndResumingStartsANewOne()
    {
        using var f = new HubFixture();
        f.Host.RunFor(2);
        // The pause and the loss of focus arrive one after the other and must close the session
        // once between them.
        f.Host.Scene.Pause(true);
        f.Host.Scene.Focus(false);
        f.Host.Step();
        // The prefix leaves the last digit open, so the settling frames on top of the two seconds
        // do not matter.
        Assert.Single(f.LogLines.Texts, t => t.StartsWith("Analytics: SESSION_TIME | 00:00:0", StringComparison.Ordinal));
        Assert.Contains("27420F4444004907", f.Mekans[0].SentHex);
        Assert.Contains("2942054680000" + "12C0000", f.Mekans[0].SentHex);

        f.Host.Scene.Pause(false);
        // Read without a step in between: resuming itself sets the time to zero, not the next
        // frame.
        Assert.Equal(0, f.Hub.sessionTime);
        f.Host.Scene.Pause(true);
        Assert.Equal(2, f.LogLines.Texts.Count(t => t.StartsWith("Analytics: SESSION_TIME", StringComparison.Ordinal)));
    }

    [Fact]
    public void BuildProfileAndSettingsNeedNoMekanButTheGamesDo()
    {
        using var f = new HubFixture(mekansConnected: false);
        // Refused for want of a mekan: the alert opens over the menu, which stays shown.
        f.Hub.OnDanceButton();
        Assert.Equal("needs a mekan", f.AlertText);
        Assert.True(f.Hub.alert!.IsShown);
        Assert.True(f.Hub.mainMenu!.IsShown);

        f.Hub.OnBuildButton();
        Assert.True(f.Hub.buildActivity!.IsShown);
        Assert.False(f.Hub.mainMenu.IsShown);
        f.Hub.ReturnToMainMenu();
        f.Hub.OnProfileButton();
        Assert.True(f.Hub.profilePanel!.IsShown);
        f.Hub.ReturnToMainMenu();
        f.Hub.OnSettings();
        Assert.True(f.Hub.settingsPanel!.IsShown);
        Assert.Equal(OndrelGUI.ACTIVITY_SETTINGS, f.Hub.currentActivity);
    }

    [Fact]
    public void TheBackKeyLeavesAnActivityButDoesNothingOnTheMenu()
    {
        using var f = new HubFixture();
        // The hook runs before each frame until it is removed, so it is set to null below before
        // the activity opens and set again for the second press.
        f.Host.BeforeFrame = i => i.SetKey(MekanCompanion.Platform.Key.Escape, true, true);
        f.Host.Step();
        Assert.True(f.Hub.mainMenu!.IsShown);
        f.Host.BeforeFrame = null;
        f.Hub.OnDanceButton();
        Assert.True(f.Hub.danceActivity!.IsShown);
        f.Host.BeforeFrame = i => i.SetKey(MekanCompanion.Platform.Key.Escape, true, true);
        f.Host.Step();
        Assert.False(f.Hub.danceActivity.IsShown);
        Assert.True(f.Hub.mainMenu.IsShown);
    }

    [Fact]
    public void EscapeInATextFieldLeavesTheFieldNotTheActivity()
    {
        using var f = new HubFixture();
        // The fixture's plain screens come without an interface, so the test gives the scene one
        // to hold the focused field.
        var ui = new MekanCompanion.Platform.Ui.UiRoot { WindowSize = new System.Numerics.Vector2(1280, 720) };
        var field = new MekanCompanion.Platform.Ui.UiTextInput("tag");
        ui.Canvas.Add(field);
        f.Host.Scene.Ui = ui;
        f.Hub.OnBuildButton();
        ui.Focus(field);
        f.Host.BeforeFrame = i => i.SetKey(MekanCompanion.Platform.Key.Escape, true, true);
        f.Host.Step();
        Assert.True(f.Hub.buildActivity!.IsShown);
        // The hook is still set, so Escape is pressed again. The first press took the focus from
        // the field, and this one reaches the hub.
        f.Host.Step();
        Assert.False(f.Hub.buildActivity.IsShown);
    }

    [Fact]
    public void LosingTheLinkOnTheMenuLeavesOnlyTheDisconnectedNotice()
    {
        using var f = new HubFixture();
        // Lowering IsUp changes the state of the link, and the call after it delivers the notice
        // of that change.
        f.Mekans[0].IsUp = false;
        f.Manager.bleProto.ConnectionStateChange(f.Mekans[0]);
        f.Host.Step();
        Assert.True(f.Hub.disconnectedScreen!.IsShown);
        Assert.False(f.Hub.mainMenu!.IsShown);
        Assert.False(f.Hub.mainMenuButton!.IsShown);
        Assert.Equal(OndrelGUI.ACTIVITY_CONNECTING, f.Hub.currentActivity);

        f.Hub.OnDisconnectedOk();
        Assert.False(f.Hub.disconnectedScreen.IsShown);
    }

    [Fact]
    public void AConnectionNoticeFromThePluginThreadIsActedOnInTheNextFrame()
    {
        using var f = new HubFixture();
        f.ClearSent();
        var t = new Thread(() => f.Manager.bleProto.ConnectionStateChange(f.Mekans[1]));
        t.Start();
        // Waits until the notice is fully delivered, so the empty Sent below shows that it was
        // held for the next frame rather than still under way.
        t.Join();
        Assert.Empty(f.Mekans[0].Sent);
        f.Host.Step();
        Assert.Contains("222001", f.Mekans[0].SentHex);
        Assert.True(f.LogLines.Has("Analytics: MEKAN_CONNECTED | "));
    }
}
