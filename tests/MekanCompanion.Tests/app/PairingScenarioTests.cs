/*
 * Plays the connection protocol from the logos to a working link in a simulated playroom, once for
 * a mekan that is not in the registry and once for one that is. Taps answer the prompts, and
 * RunUntilState waits, within a limit in seconds, for the states that come by themselves. Both
 * tests end by comparing known.txt with the exact text expected, so a change to the line format
 * shows up here.
 */
using MekanCompanion.App;
using MekanCompanion.Playroom;
using State = MekanCompanion.App.MekanSelect.ConnectionProtocolState;

namespace MekanCompanion.Tests.App;

public sealed class PairingScenarioTests
{
    // The hub's sound-by-group frames: group 0, then index 2 (the beep that asks "is it this one?").
    private const string BeepIndexFrame = "27420F4444001802";

    /// <summary>
    /// Both rosters must walk the same path; only the series written and the character number taken
    /// from the device differ.
    /// </summary>
    [Theory]
    [InlineData("t", MekanSelect.T_SERIES)]
    [InlineData("kx", MekanSelect.KX_SERIES)]
    public void ANewMekanIsPairedThroughTheSwitchOffAndOnRitualAndRemembered(string roster, int series)
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, roster);
        var s = f.Select;
        var mekan = f.Mekan();

        // The two splash logos, while the rest of the screen waits.
        f.RunUntil(() => s.View.splashLogos[0].IsShown, 1f, "the maker's logo");
        // The logos come up before the canvas with the mode buttons, so nothing can be tapped
        // until MODE_SELECT.
        Assert.False(s.View.MekanSelectCanvas.IsShown);
        f.RunUntil(() => s.View.splashLogos[1].IsShown, 3f, "the app's logo");
        f.RunUntilState(State.MODE_SELECT, 5f);
        Assert.True(s.View.MekanSelectCanvas.IsShown);
        Assert.All(s.View.splashLogos, l => Assert.False(l.IsShown));

        f.Tap(s.View.mode1Button);
        Assert.Equal(State.REMOTE_WARNING, f.State);
        Assert.Equal("Please make sure the mekans remote control is off.", s.View.stateText.Text);
        Assert.False(s.View.mode1Button.IsShown);

        f.Tap(s.View.continueButton);
        Assert.Equal(State.VBEACON_DETECT, f.State);
        Assert.True(s.View.gearTransform.IsShown);
        f.RunUntil(() => s.View.foundMekanStatus.Text.StartsWith(mekan.Address + ": ", StringComparison.Ordinal), 2f, "the mekan in the heard list");
        Assert.True(s.View.foundPanel.IsShown);

        // Unknown, so nobody connects to it: after detection the app asks.
        f.RunUntilState(State.MEKAN_PAIR_QUERY, 25f);
        Assert.Empty(f.Linked);
        Assert.Equal("Detected unknown mekan. Initiate mekan communication synchronization?", s.View.stateText.Text);

        f.Tap(s.View.yesButton);
        Assert.Equal(State.MEKAN_PAIR_WAIT_OFF, f.State);
        Assert.StartsWith("Please turn your mekan OFF now", s.View.stateText.Text, StringComparison.Ordinal);
        // The order follows the prompt: the toy goes off first, then Continue tells the app to go
        // on. The same holds for switching on below.
        mekan.SwitchOff();
        f.Tap(s.View.continueButton);
        Assert.Equal(State.MEKAN_PAIR_WANT_OFF, f.State);

        f.RunUntilState(State.MEKAN_PAIR_WAIT_ON, 11f);
        Assert.StartsWith("Please turn your mekan ON now", s.View.stateText.Text, StringComparison.Ordinal);
        mekan.SwitchOn();
        f.Tap(s.View.continueButton);
        Assert.Equal(State.MEKAN_PAIR_WANT_ON, f.State);

        f.RunUntilState(State.MEKAN_PAIR_CONFIRM, 10f);
        // The link is already up when the question is asked, since the beep has to travel over it.
        // Single also fails if a second slot has linked.
        Assert.Equal(mekan.Address, Assert.Single(f.Linked).netConnect);
        Assert.Equal("Tap Yes if your mekan is beeping. Tap No if not.", s.View.stateText.Text);

        // The beep: 2 s after the question, then every 3 s. (The hub's greeting of the new link,
        // the same sound, comes about a second in.)
        var asked = mekan.Time;
        f.Run(9f);
        // The greeting has the same bytes as the beep, so only time tells them apart: it comes at
        // about 1 s and the 1.5 s bound drops it. The 9 s run then takes in the beeps at 2, 5 and
        // 8 s and stops before the one at 11 s.
        var beeps = mekan.ReceivedFrames
            .Where(r => Convert.ToHexString(r.Bytes) == BeepIndexFrame && r.Time - asked > 1.5f)
            .Select(r => r.Time - asked)
            .ToArray();
        // The count has to be checked by itself, because Zip stops at the shorter list and would
        // pass over a missing or extra beep.
        Assert.Equal(3, beeps.Length);
        Assert.All(beeps.Zip([2f, 5f, 8f]), b => Assert.InRange(b.First, b.Second - 0.05f, b.Second + 0.1f));

        f.Tap(s.View.yesButton);
        var line = mekan.Address + ",0,0,0,1 Jan 2026," + series + ",,-1,-1\n";
        Assert.Equal(line, File.ReadAllText(data.File("/known.txt")));
        var record = Assert.Single(s.knownMekans);

        // The profile opens on it, and has taken the never-named mekan's numbers from its device
        // name (in memory; the file changes with the next rewrite).
        var character = series == MekanSelect.T_SERIES ? VirtualMekan.CHAR_T6V6 : VirtualMekan.CHAR_KX9;
        Assert.Equal((mekan.Address, series, character, character), (record.duid, record.series, record.nameId, record.mekanType));

        Assert.Equal(State.VBEACON_WATCH, f.State);
        // The selection screen is hidden once the hub takes over, but its protocol state goes on
        // in VBEACON_WATCH.
        Assert.False(s.IsShown);
        Assert.True(f.Hub.profilePanel!.IsShown);
        Assert.Equal(OndrelGUI.ACTIVITY_PROFILE, f.Hub.currentActivity);
        Assert.True(f.Hub.mainMenuButton!.IsShown);
        Assert.DoesNotContain(f.LogLines.Lines, l => l.Level == MekanCompanion.Platform.LogLevel.Error);

        // The link stays up while the hub is shown.
        f.Run(3f);
        Assert.Equal(mekan.Address, Assert.Single(f.Linked).netConnect);
    }

    /// <summary>
    /// The same states must be passed whichever way the radio's events are delivered.
    /// </summary>
    [Theory]
    [InlineData(BleDelivery.Listener)]
    [InlineData(BleDelivery.EngineMessages)]
    public void ASecondStartConnectsToTheKnownMekanWithoutTheRitual(BleDelivery delivery)
    {
        using var data = new TempFolder();
        // The registry has to be on disk before the fixture starts the app, which has loaded it by
        // the mode choice. "Zed" is read back as the suffix and the 2 after it as the type.
        File.WriteAllText(data.File("/known.txt"), "D0:7A:10:00:00:01,3,1,2,4 Mar 2025,0,Zed,2,1\n");
        using var f = new SelectFixture(data.Path, "t", delivery);
        var s = f.Select;
        var seen = new List<State>();
        f.RunUntilState(State.MODE_SELECT, 5f);
        Assert.Equal(("D0:7A:10:00:00:01", "Zed", 2), (s.knownMekans[0].duid, s.knownMekans[0].nameSuffix, s.knownMekans[0].mekanType));

        f.Tap(s.View.mode1Button);
        f.Tap(s.View.continueButton);
        // The condition also records the states: one held over many frames is added once, when it
        // changes. The check on early links compares states by their order in the enum, so it
        // relies on the scanning states standing before MEKAN_DETECT.
        f.RunUntil(
            () =>
            {
                if (seen.Count == 0 || seen[^1] != f.State)
                {
                    seen.Add(f.State);
                }

                // Heard while scanning for beacons, it is not connected yet.
                Assert.True(f.State >= State.MEKAN_DETECT || !f.Linked.Any(), "connected in " + f.State);
                return f.State == State.VBEACON_WATCH;
            },
            20f,
            "the known mekan's link");

        // No pairing state may appear between detection and connection, as the address is already
        // known.
        Assert.Equal([State.VBEACON_DETECT, State.VBEACON_DETECT_BREAK, State.MEKAN_DETECT, State.MEKAN_CONNECT, State.VBEACON_WATCH], seen);
        Assert.Equal("D0:7A:10:00:00:01", Assert.Single(f.Linked).netConnect);
        Assert.True(f.Hub.mainMenu!.IsShown);
        Assert.False(s.IsShown);
        Assert.Equal("D0:7A:10:00:00:01,3,1,2,4 Mar 2025,0,Zed,2,1\n", File.ReadAllText(data.File("/known.txt")));
    }
}
