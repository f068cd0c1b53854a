/*
 * Times the wrapper's handling of one notification text against a plain split-and-decode of that
 * text. Both routes end in the same sink delegate, which stores the payload in a field that the
 * benchmarks return. The wrapper reaches it through the subscription made in Setup, the baseline
 * by calling it directly.
 */
using BenchmarkDotNet.Attributes;
using MekanCompanion.Ble;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Benchmarks.Ble;

/// <summary>
/// One value notification (message 16, a 20-byte payload) through the wrapper, against a
/// straightforward parse of the same text (split, decode, upper-case) as the baseline.
/// </summary>
[MemoryDiagnoser]
public class BleValueMessageBenchmarks
{
    private const string ADDRESS = "C0:FF:EE:00:00:01";

    /// <summary>
    /// Four fields parted by tildes: a method name, the address, the characteristic and the Base64
    /// of bytes 1 to 20. The baseline reads only the last three.
    /// </summary>
    private static readonly string Text =
        "DidUpdateValueForCharacteristic~" + ADDRESS + "~" + BleContract.UART_RX_CHARACTERISTIC_UUID + "~" +
        Convert.ToBase64String([.. Enumerable.Range(1, 20).Select(i => (byte)i)]);

    private BLEAPI api = null!;
    private BLEAPI.BLECharacteristicUpdateDelegate sink = null!;
    private byte[]? last;

    [GlobalSetup]
    public void Setup()
    {
        BLEAPI.ResetInstance();
        api = BLEAPI.instance;
        sink = (_, _, data) => last = data;
        api.bleCharacteristicUpdateDelegate += sink;
    }

    [Benchmark(Baseline = true)]
    public byte[]? StraightforwardParse()
    {
        var fields = Text.Split('~');
        if (fields.Length >= 4)
        {
            var bytes = Convert.FromBase64String(fields[3]);
            if (bytes.Length > 0)
            {
                sink(fields[1].ToUpperInvariant(), fields[2].ToUpperInvariant(), bytes);
            }
        }

        return last;
    }

    [Benchmark]
    public byte[]? BLEMessageReceived()
    {
        api.BLEMessageReceived(16, Text);
        return last;
    }
}
