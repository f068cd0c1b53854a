/*
 * Runs the simulated radio on its own thread and works a quib from the test's thread at the same
 * time. The test connects, subscribes and writes, waits for samples, disturbs the toy, switches it
 * off, then on, and connects again. Heard collects the radio's callbacks in a shared queue and
 * Until polls it, which is how the test learns that the other thread has got far enough for the
 * next step.
 */
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Playroom;

/// <summary>The playroom in live mode: the radio's own thread ticks the toys while another thread flips their switches.</summary>
public sealed class LiveRoomTests
{
    private const string SVC = "6E400001-B5A3-F393-E0A9-E50E24DCCA9E";
    /// <summary>
    /// TX and RX are named from the app's side: it writes to the first and subscribes to the
    /// second.
    /// </summary>
    private const string TX = "6E400002-B5A3-F393-E0A9-E50E24DCCA9E";
    private const string RX = "6E400003-B5A3-F393-E0A9-E50E24DCCA9E";

    [Fact]
    public void TheRadiosThreadStreamsAQuibWhileThisThreadSwitchesItOffAndOn()
    {
        // The sink is shared by the whole process, so the old one is kept and put back in the
        // finally block.
        var previous = Log.Sink;
        Log.Sink = new CapturingLogSink();
        var roster = Roster.Parse("quib");
        var quib = roster.Quibs[0];
        using var radio = new SimulatedBlePlugin();
        var heard = new Heard();
        radio.setListener(heard);
        roster.AddTo(radio);
        try
        {
            radio.StartLive();
            radio.bleInitialize(true, false);
            radio.bleConnectToPeripheral(quib.Address);
            // Connecting finishes on the radio's thread; subscribing and writing wait until a
            // characteristic has been reported.
            Until(() => heard.Has(BleMessageCodes.DISCOVERED_CHARACTERISTIC), "the link");
            radio.androidSubscribeCharacteristic(quib.Address, SVC, RX);
            radio.androidWriteCharacteristic(quib.Address, SVC, TX, [0x22, 0xA0, 0x21], 3, false);
            radio.androidWriteCharacteristic(quib.Address, SVC, TX, [0x24, 0x42, 0x20, 0x41, 50], 5, false);
            Until(() => heard.Count(BleMessageCodes.DID_UPDATE_VALUE_FOR_CHARACTERISTIC) >= 10, "ten samples");

            // These calls change the toy while the radio's thread is ticking it, which is the
            // overlap under test.
            for (var i = 0; i < 20; i++)
            {
                quib.Pet(VirtualQuib.LEFT_BUTTON, 0f);
                quib.Perform(QuibGesture.Shake);
            }

            quib.SwitchOff();
            Until(() => heard.Has(BleMessageCodes.DISCONNECTED_PERIPHERAL), "the link to go down");
            Assert.False(quib.Connected);
            Assert.False(quib.Streaming);

            quib.SwitchOn();
            radio.bleConnectToPeripheral(quib.Address);
            // Events pile up over the whole test, so Has would already be true from the first
            // link; the count of 2 shows the second.
            Until(() => heard.Count(BleMessageCodes.CONNECTED_PERIPHERAL) == 2, "the second link");
            Assert.True(quib.Time > 0f);
        }
        finally
        {
            // The radio stops before the sink goes back, so its thread does not log into the
            // restored one. This also runs when a wait gives up.
            radio.StopLive();
            Log.Sink = previous;
        }
    }

    /// <summary>
    /// The 20 seconds are only an upper bound; the wait ends as soon as the condition holds.
    /// </summary>
    private static void Until(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(20)), "gave up waiting for " + what);

    private sealed class Heard : IBleListener
    {
        /// <summary>
        /// Filled by the radio's thread and read by the test's, hence a concurrent collection.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentQueue<int> types = new();

        public bool Has(int mtype) => types.Contains(mtype);

        public int Count(int mtype) => types.Count(t => t == mtype);

        public void bleMessageHandler(int mtype, string message) => types.Enqueue(mtype);

        /// <summary>
        /// Data arrives through its own callback, so it is stored under the matching code and Count
        /// can treat both kinds alike.
        /// </summary>
        public void bleDataHandler(string device, string characteristic, string data) => types.Enqueue(BleMessageCodes.DID_UPDATE_VALUE_FOR_CHARACTERISTIC);
    }
}
