/*
 * Two identical rosters are parsed and given the same start commands, one set of toys written to
 * directly and the other reached only through the simulated radio. Setup brings both to a steady
 * streaming state and refuses to go on otherwise. Each benchmark then advances its own set by one
 * frame per invocation, so the difference between them is the cost of the radio and its callbacks.
 * State carries over between invocations, because the toys keep running from where the last step
 * left them.
 */
using BenchmarkDotNet.Attributes;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Benchmarks.Playroom;

/// <summary>
/// One 33 ms frame of a playroom of 8 toys: 2 mekans driving and turning their heads, 6 quibs
/// streaming IMU frames at 50 Hz. Once the toys alone (notifications to a link that drops them),
/// once behind the simulated radio, which turns every notification into its callback text for a
/// listener. The budget is well under 1 ms per frame.
/// </summary>
[MemoryDiagnoser]
public class PlayroomFrameBenchmarks
{
    /// <summary>
    /// The step is in seconds, about 0.0333.
    /// </summary>
    private const float FRAME = 1f / 30f;
    private const string ROSTER = "t,kx,quib,quib,quib,quib,quib,quib";

    private static readonly byte[] ObserveAccel = [0x22, 0xA0, 0x21];
    private static readonly byte[] Rate50 = [0x24, 0x42, 0x20, 0x41, 50];
    private static readonly byte[] Drive = [0x29, 0x42, 0x05, 0x46, 0x00, 0xC0, 0x01, 0x2C, 0x00, 0x00];
    private static readonly byte[] Turn = [0x29, 0x42, 0x05, 0x46, 0x81, 0xC0, 0x01, 0x2C, 0x00, 0x00];
    private static readonly byte[] Head = [0x29, 0x42, 0x05, 0x46, 0x02, 0xA0, 0x01, 0x2C, 0x00, 0x00];

    private Roster toys = null!;
    private Roster radioToys = null!;
    private SimulatedBlePlugin radio = null!;
    private CountingListener listener = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = new DiscardingLogSink();
        toys = Roster.Parse(ROSTER);
        foreach (var toy in toys.Toys)
        {
            // The link is attached before the start commands, so whatever a toy sends in reply
            // already has somewhere to go.
            toy.OnConnected(new DroppingLink());
            Start(toy, (c, d) => toy.OnWrite(c, d));
        }

        radioToys = Roster.Parse(ROSTER);
        radio = new SimulatedBlePlugin { Latency = 0f };
        listener = new CountingListener();
        radio.setListener(listener);
        radioToys.AddTo(radio);
        radio.bleInitialize(true, false);
        // Initialising, connecting, and subscribing with the first writes are each followed by a
        // radio step, because each stage builds on the one before it having been carried out.
        radio.Step(FRAME);
        foreach (var toy in radioToys.Toys)
        {
            radio.bleConnectToPeripheral(toy.Address);
        }

        radio.Step(FRAME);
        foreach (var toy in radioToys.Toys)
        {
            // Subscribing comes before the commands that start the stream, so its notifications
            // have a route to the listener.
            radio.androidSubscribeCharacteristic(toy.Address, Uart.SERVICE, Uart.RX);
            Start(toy, (c, d) => radio.androidWriteCharacteristic(toy.Address, Uart.SERVICE, c, d, d.Length, false));
        }

        radio.Step(FRAME);
        // Thirty frames of 1/30 s let one simulated second pass before the check below.
        for (var i = 0; i < 30; i++)
        {
            toys.Step(FRAME);
            radio.Step(FRAME);
        }

        // A quib that never started would make the frame look cheaper than it is, so Setup fails
        // instead. The value count covers only the radio side, since the direct toys'
        // notifications are dropped.
        if (listener.Values == 0 || radioToys.Quibs.Any(q => !q.Streaming) || toys.Quibs.Any(q => !q.Streaming))
        {
            throw new InvalidOperationException("The playroom did not start streaming.");
        }
    }

    [Benchmark(Baseline = true)]
    public void ToysAlone() => toys.Step(FRAME);

    /// <summary>
    /// The toys in radioToys are never stepped directly; they are driven through the radio alone.
    /// </summary>
    [Benchmark]
    public void ToysBehindTheRadio() => radio.Step(FRAME);

    /// <summary>
    /// The write delegate hides the route, so both rosters receive the same commands: two for a
    /// quib, three for any other toy.
    /// </summary>
    private static void Start(VirtualToy toy, Action<string, byte[]> write)
    {
        if (toy is VirtualQuib)
        {
            write(Uart.TX, ObserveAccel);
            write(Uart.TX, Rate50);
        }
        else
        {
            write(Uart.TX, Drive);
            write(Uart.TX, Turn);
            write(Uart.TX, Head);
        }
    }

    /// <summary>
    /// The names are from the app's side: commands are written to TX and notifications are
    /// subscribed to on RX.
    /// </summary>
    private static class Uart
    {
        public const string SERVICE = "6E400001-B5A3-F393-E0A9-E50E24DCCA9E";
        public const string TX = "6E400002-B5A3-F393-E0A9-E50E24DCCA9E";
        public const string RX = "6E400003-B5A3-F393-E0A9-E50E24DCCA9E";
    }

    private sealed class DroppingLink : IPeripheralLink
    {
        public void Notify(byte[] data)
        {
        }

        public void Drop()
        {
        }
    }

    /// <summary>
    /// It does as little as possible per callback, yet the count lets Setup prove that values
    /// really arrive through the radio.
    /// </summary>
    private sealed class CountingListener : IBleListener
    {
        public int Values { get; private set; }

        public void bleMessageHandler(int mtype, string message)
        {
            if (mtype == BleMessageCodes.DID_UPDATE_VALUE_FOR_CHARACTERISTIC)
            {
                Values++;
            }
        }

        public void bleDataHandler(string device, string characteristic, string data) => Values++;
    }
}
