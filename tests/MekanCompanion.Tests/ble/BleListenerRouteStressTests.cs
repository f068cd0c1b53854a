using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Ble;

/// <summary>
/// The listener route under load: a radio thread steps the simulated plugin and delivers its
/// callbacks (adverts, links, values, disconnects) while the frame thread runs the app's frames.
/// Toys link, notify and drop a fixed number of times, some of them while their slot is still
/// settling. No timing is asserted; only that nothing throws or locks up, that every slot ends
/// free and that every value sent over a connected link arrives, once, in order.
/// </summary>
public sealed class BleListenerRouteStressTests : IDisposable
{
    private const int Cycles = 30;
    private const int ValuesPerLink = 10;
    private static readonly TimeSpan DeadlockGuard = TimeSpan.FromMinutes(1);

    private readonly SimulatedRadio radio = new(1f / 30f);

    public void Dispose()
    {
        Log.MinimumLevel = LogLevel.Info;
        radio.Dispose();
    }

    [Fact]
    public void LinksComeAndGoWhileFramesRunWithoutLossOrDeadlock()
    {
        var fx = radio.Fx;
        fx.Slot("Toy", configure: c => c.cloneOnConnect = true);
        fx.Slot("Fixed", configure: c => c.wantName = "^Fix");
        var toys = new[]
        {
            new ToyScript(0, radio.Toy("C0:00:00:00:00:01", "Mek", null)),
            new ToyScript(1, radio.Toy("C0:00:00:00:00:02", "Mek", null)),
            new ToyScript(2, radio.Toy("C0:00:00:00:00:03", "Fixer", null)),
        };
        radio.Start();
        Log.MinimumLevel = LogLevel.Warning;

        var stop = false;
        Exception? radioFault = null;
        Exception? frameFault = null;
        var received = new List<byte[]>();

        var radioThread = new Thread(() =>
        {
            try
            {
                while (!Volatile.Read(ref stop) && !toys.All(t => t.Done))
                {
                    radio.Plugin.Step(0.01f);
                    foreach (var t in toys)
                    {
                        t.Advance(radio.Proto);
                    }
                }
            }
            catch (Exception e)
            {
                radioFault = e;
            }
        }) { IsBackground = true, Name = "radio" };

        var frameThread = new Thread(() =>
        {
            try
            {
                var drained = new List<PlayMessage>();
                while (!Volatile.Read(ref stop) && radioThread.IsAlive)
                {
                    fx.Host.Step();
                    Collect(drained, received);

                    // Sends on whatever is connected race with the radio's resets.
                    foreach (var d in radio.Proto.devices)
                    {
                        d.sendPacket([0x01], 0);
                    }
                }
            }
            catch (Exception e)
            {
                frameFault = e;
            }
        }) { IsBackground = true, Name = "frames" };

        radioThread.Start();
        frameThread.Start();
        var finished = radioThread.Join(DeadlockGuard);
        Volatile.Write(ref stop, true);
        finished &= frameThread.Join(DeadlockGuard);

        Assert.True(finished, "the toys did not get through their cycles: a deadlock, or a slot that never came free");
        Assert.Null(radioFault);
        Assert.Null(frameFault);
        Assert.All(toys, t => Assert.True(t.Done));

        // Quiet now: both sides on this thread until the toys' last requests have run out.
        var rest = new List<PlayMessage>();
        radio.Frames(400);
        Collect(rest, received);

        Assert.All(radio.Proto.devices, d => Assert.True(d.canConnect && d.device_UUID.Length == 0, d.Name + " is not free"));
        Assert.Empty(radio.Proto.pendingConnections);
        foreach (var t in toys)
        {
            var mine = received.Where(b => b[0] == t.Index).Select(b => (b[1], b[2])).ToList();
            Assert.Equal(t.Expected, mine);
        }
    }

    private void Collect(List<PlayMessage> scratch, List<byte[]> into)
    {
        scratch.Clear();
        radio.Fx.Figure.msgQ.dequeueAll(scratch);
        foreach (var m in scratch)
        {
            into.Add(((OpaqueBinaryMessage)m).bytes);
        }
    }

    /// <summary>
    /// One toy's script, run on the radio thread between steps: wait for its link, send its values
    /// (on even cycles; odd cycles drop the link while the slot is still settling), drop the link
    /// a step later, wait for the slot to be freed; after the last cycle it switches off.
    /// </summary>
    private sealed class ToyScript(byte index, ScriptedPeripheral toy)
    {
        private int cycle;
        private Phase phase;

        private enum Phase
        {
            WaitLink,
            Notified,
            WaitFree,
        }

        public byte Index => index;

        public List<(byte Cycle, byte Seq)> Expected { get; } = [];

        public bool Done => cycle == Cycles;

        public void Advance(BLEProtocol proto)
        {
            if (Done)
            {
                return;
            }

            var slot = proto.devices.FirstOrDefault(d => d.device_UUID == toy.Address);
            switch (phase)
            {
                // The frame thread may settle the slot before this thread looks again; drop it then too.
                case Phase.WaitLink when cycle % 2 == 1 && slot?.state is BLEProtocol.BLE_STATE.CONNECTION_SETUP or BLEProtocol.BLE_STATE.CONNECTED:
                    toy.DropLink();
                    phase = Phase.WaitFree;
                    break;
                case Phase.WaitLink when cycle % 2 == 0 && slot is { Connected: true }:
                    for (byte i = 0; i < ValuesPerLink; i++)
                    {
                        toy.Notify([index, (byte)cycle, i]);
                        Expected.Add(((byte)cycle, i));
                    }

                    phase = Phase.Notified;
                    break;
                case Phase.Notified:
                    toy.DropLink();
                    phase = Phase.WaitFree;
                    break;
                case Phase.WaitFree when slot is null && !toy.Connected:
                    cycle++;
                    phase = Phase.WaitLink;
                    if (Done)
                    {
                        toy.PoweredOn = false;
                    }

                    break;
            }
        }
    }
}
