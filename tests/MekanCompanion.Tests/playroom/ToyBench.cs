/*
 * Holds a single toy on a fake link so that tests can write frames to it and step it without
 * radio, app or roster. The constructor switches the toy on and connects the link, after which
 * Write and Run can be chained, and Link and LogLines show what came of it.
 */
using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Playroom;

/// <summary>One switched-on toy with a central connected, driven by frames written as hex.</summary>
internal sealed class ToyBench<T>
    where T : VirtualToy
{
    public const string WriteUuid = "6E400002-B5A3-F393-E0A9-E50E24DCCA9E";

    public ToyBench(T toy)
    {
        // Set before the toy is switched on, so that warnings from start-up and connection count
        // in Warned too.
        Log.Sink = LogLines;
        Toy = toy;
        Toy.SwitchOn();
        Link = new FakeLink(toy);
        Toy.OnConnected(Link);
    }

    public T Toy { get; }

    public FakeLink Link { get; }

    public CapturingLogSink LogLines { get; } = new();

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", string.Empty, StringComparison.Ordinal));

    public ToyBench<T> Write(string hex)
    {
        Toy.OnWrite(WriteUuid, Hex(hex));
        return this;
    }

    /// <summary>Steps the toy <paramref name="seconds"/> in frames of <paramref name="frame"/> seconds.</summary>
    public ToyBench<T> Run(float seconds, float frame = 1f / 30f)
    {
        // The last frame is cut to the time left: 0.5 s in frames of 0.2 gives 0.2, 0.2 and 0.1.
        // The small tolerance keeps rounding residue from causing an extra tick.
        for (var left = seconds; left > 1e-6f; left -= frame)
        {
            Toy.Tick(Math.Min(frame, left));
        }

        return this;
    }

    public bool Warned => LogLines.Lines.Any(l => l.Level == LogLevel.Warning);
}

internal static class ToyBench
{
    public static ToyBench<VirtualMekan> Mekan(MekanSeries series = MekanSeries.T) =>
        new(new VirtualMekan(series, "d0:7a:10:00:00:01", new BeaconIdentity('Q', 5, 3, 300)));

    public static ToyBench<VirtualQuib> Quib() => new(new VirtualQuib("D0:7A:30:00:00:01", new BeaconIdentity('Q', 1, 1, 301)));
}
