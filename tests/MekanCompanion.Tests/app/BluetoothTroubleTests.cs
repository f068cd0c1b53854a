/*
 * Plays a Bluetooth stack that refuses to start, by installing a recording plugin and answering
 * the manager's start requests by hand. The refusal travels from the plugin's listener through the
 * BLE manager to the selection screen, which shows it in two parts, the problem and the remedy.
 * The tests check how often starting is retried, that the search recovers once starting works,
 * that it can be cancelled meanwhile, and how a message is split. The plugin must be installed
 * before the first frame is stepped.
 */
using MekanCompanion.App;
using MekanCompanion.Ble;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Tests.Ble;
using State = MekanCompanion.App.MekanSelect.ConnectionProtocolState;

namespace MekanCompanion.Tests.App;

/// <summary>A machine whose Bluetooth cannot start, as the selection screen and the BLE manager meet it.</summary>
public sealed class BluetoothTroubleTests
{
    /// <summary>
    /// Two sentences on purpose: the screen is expected to show the first as its state text and the
    /// second as its detail text.
    /// </summary>
    private const string Refusal = "The Bluetooth service is not running. Start it (systemctl start bluetooth).";

    [Fact]
    public void TheScreenSaysWhyInWordsWhileStartingIsTriedLessAndLessOftenUntilItWorks()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path);
        var plugin = new RecordingBlePlugin();
        BlePluginRegistry.Install(plugin);
        var attempts = new List<float>();
        var works = false;

        // Each start the manager asks for is answered on the frame it was asked.
        void Run(float seconds)
        {
            // Steps frame by frame until the time is up. The number of answers given is compared
            // with the number of bleInitialize calls recorded, so each request is answered exactly
            // once, and works is read at the moment of answering.
            var end = f.Time + seconds;
            while (f.Time < end)
            {
                f.Step();
                while (attempts.Count < plugin.Calls.Count(c => c.StartsWith("bleInitialize", StringComparison.Ordinal)))
                {
                    attempts.Add(f.Time);
                    plugin.Listener!.bleMessageHandler(works ? BleMessageCodes.READY : BleMessageCodes.ERROR, works ? "Initialized" : "Error~" + Refusal);
                }
            }
        }

        // The prompts keep their own texts.
        Run(8f);
        Assert.Equal(State.MODE_SELECT, f.State);
        f.Tap(f.Select.View.mode1Button);
        Assert.Equal("Please make sure the mekans remote control is off.", f.Select.View.stateText.Text);

        // The search says why instead of "Scanning…", the remedy under it, and starting is asked
        // for again and again, ever less often.
        f.Tap(f.Select.View.continueButton);
        Run(1f);
        Assert.Equal("The Bluetooth service is not running.", f.Select.View.stateText.Text);
        Assert.Equal("Start it (systemctl start bluetooth).", f.Select.View.detailText.Text);
        // Attempts made during the prompts are left out, so the figures below cover the 60 seconds
        // of searching.
        var before = attempts.Count;
        Run(60f);
        var searching = attempts.Skip(before).ToArray();
        // Each time is paired with the next one, so n attempts give n - 1 waits; attempts at 1, 2
        // and 4 seconds would give waits of 1 and 2.
        var gaps = searching.Zip(searching.Skip(1), (a, b) => b - a).ToArray();
        Assert.InRange(searching.Length, 10, 16);
        // An attempt can fall only on a frame, so a wait may come out slightly shorter than the
        // one before; 0.05 seconds allows for that.
        Assert.All(gaps.Zip(gaps.Skip(1)), g => Assert.True(g.Second >= g.First - 0.05f, "the waits never shrink: " + string.Join(", ", gaps)));
        // The waits level off at about five seconds. At that pace 60 seconds hold about 12
        // attempts, which lies within the 10 to 16 accepted above.
        Assert.InRange(gaps[^1], 4.95f, 5.1f);
        // Many attempts failed with the same words, yet the log holds the error once.
        Assert.Single(f.LogLines.Lines, l => l.Level == LogLevel.Error && l.Text == "Error: " + Refusal);
        Assert.Equal(State.VBEACON_DETECT, f.State);
        Assert.Equal("The Bluetooth service is not running.", f.Select.View.stateText.Text);
        Assert.False(f.LogLines.Has(MekanSelect.NO_MEKANS_DETECTED));

        // Bluetooth starts: the search says what it does again.
        works = true;
        // Slightly more than the longest wait, so at least one further attempt falls inside it and
        // gets the good answer.
        Run(5.1f);
        Assert.Equal(BLEProtocol.BLE_STATE.INITIALIZED, f.Manager.bleProto.state);
        Assert.Equal("Scanning known mekan protocol frequencies... Please wait.", f.Select.View.stateText.Text);
        Assert.False(f.Select.View.detailText.IsShown);
        Assert.False(f.Select.View.cancelButton.IsShown);
    }

    [Fact]
    public void WhileBluetoothCannotBeUsedTheSearchCanBeCancelledBackToTheChoiceOfModes()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path);
        var plugin = new RecordingBlePlugin();
        BlePluginRegistry.Install(plugin);
        f.Step();
        plugin.Listener!.bleMessageHandler(BleMessageCodes.ERROR, "Error~" + Refusal);
        f.ToModeSelect();
        f.Tap(f.Select.View.mode1Button);
        f.Tap(f.Select.View.continueButton);
        f.Step();
        Assert.Equal(State.VBEACON_DETECT, f.State);
        Assert.Equal("The Bluetooth service is not running.", f.Select.View.stateText.Text);
        Assert.True(f.Select.View.cancelButton.IsShown);

        f.Tap(f.Select.View.cancelButton);
        f.Step();
        Assert.Equal(State.MODE_SELECT, f.State);
        Assert.False(f.Select.View.cancelButton.IsShown);
        Assert.Equal(string.Empty, f.Select.View.stateText.Text);
        Assert.False(f.Select.View.detailText.IsShown);
        Assert.True(f.Select.View.mode2Button.IsShown);
    }

    /// <summary>
    /// The cut comes after the first full stop, not at a colon, as the second case shows. A message
    /// without a second sentence gives an empty remedy.
    /// </summary>
    [Theory]
    [InlineData("Bluetooth is off. Switch it on (bluetoothctl power on).", "Bluetooth is off.", "Switch it on (bluetoothctl power on).")]
    [InlineData("Permission denied: this user may not use Bluetooth. Ask the administrator.", "Permission denied: this user may not use Bluetooth.", "Ask the administrator.")]
    [InlineData("Cannot scan: busy", "Cannot scan: busy", "")]
    public void AProblemIsShownAsItsFirstSentenceAndTheRemedy(string problem, string headline, string remedy) =>
        Assert.Equal((headline, remedy), MekanSelect.SplitTrouble(problem));
}
