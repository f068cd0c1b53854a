/*
 * Measures the cost of turning notification texts into queued messages. Setup wires one node and
 * one connection of the same type into a new manager, then plays the plugin's part by feeding
 * callback texts until the slot reports itself connected. Each benchmark pushes a batch through
 * one callback and ends in Drain, which empties the node's queue and checks the count. Both use
 * the api, queue and texts that Setup prepares.
 */
using BenchmarkDotNet.Attributes;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform;

namespace MekanCompanion.Benchmarks;

/// <summary>
/// One 20-byte notification from the plugin's callback text to the node's queue: Base64 decoding,
/// routing by address, the slot's decoding and the manager's queuing, on both callback forms.
/// </summary>
[MemoryDiagnoser]
public class BleNotificationBenchmarks
{
    private const int Batch = 32;
    private const string Address = "C0:FF:EE:00:00:01";

    /// <summary>
    /// Has room for a whole batch from the start, so the list's growth does not show up in the
    /// allocation figures.
    /// </summary>
    private readonly List<PlayMessage> drained = new(Batch);
    private BLEAPI api = null!;
    private PlayQueue queue = null!;
    private string messageText = null!;
    private string base64 = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Sink = new DiscardingLogSink();
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
        var host = new HeadlessHost(Path.GetTempPath());
        var manager = new NetworkManager();
        var node = new PlayNode { name = "figures", nodeType = NodeType.NODE_FIGURE };
        manager.playNodes.Add(node);
        manager.bleConnections.Add(new BLEConnection { Name = "Toy", nodeType = NodeType.NODE_FIGURE });
        host.Scene.Add(manager);
        host.Step();

        api = BLEAPI.instance;
        api.BLEMessageReceived(1, "Initialized");
        api.BLEMessageReceived(7, "x~" + Address + "~Mek");
        api.BLEMessageReceived(13, $"x~{Address}~{BleContract.UART_SERVICE_UUID}~{BleContract.UART_RX_CHARACTERISTIC_UUID}");
        host.Run(30);
        if (!manager.bleProto.devices[0].Connected)
        {
            throw new InvalidOperationException("The slot did not connect.");
        }

        queue = node.msgQ;
        // Bytes 0x80 to 0x93, which make 28 Base64 characters. Encoding them here keeps that work
        // out of the measurement.
        base64 = Convert.ToBase64String(Enumerable.Range(0x80, 20).Select(i => (byte)i).ToArray());
        messageText = $"x~{Address}~{BleContract.UART_RX_CHARACTERISTIC_UUID}~{base64}";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NetworkManager.ResetForTests();
        BLEAPI.ResetInstance();
    }

    /// <summary>Message 16 on either route.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public int ValueMessage()
    {
        for (var i = 0; i < Batch; i++)
        {
            api.BLEMessageReceived(16, messageText);
        }

        return Drain();
    }

    /// <summary>The engine route's data handler.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public int DataCallback()
    {
        for (var i = 0; i < Batch; i++)
        {
            api.BLEDataReceived(Address, BleContract.UART_RX_CHARACTERISTIC_UUID, base64);
        }

        return Drain();
    }

    private int Drain()
    {
        drained.Clear();
        var n = queue.dequeueAll(drained);
        // A batch of 32 must leave exactly 32 messages; a lost one would make the cost per
        // notification look too low, so the run stops instead.
        if (n != Batch)
        {
            throw new InvalidOperationException("Lost notifications: " + n);
        }

        return n;
    }
}
