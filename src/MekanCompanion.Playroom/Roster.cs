using MekanCompanion.Platform.Ble;
using System.Globalization;
using System.Numerics;

namespace MekanCompanion.Playroom;

/// <summary>
/// The playroom's toys, and other phones in the room. Built from a roster text ("t,kx,quib,quib":
/// a T-series mekan, a KX-series mekan and two quibs, each switched on unless followed by ":off";
/// "phone" adds a phone that connects to the app when it advertises; "imu" a motion sensor the
/// app reaches over TCP on loopback). Put in range of the
/// simulated BLE plugin with <see cref="AddTo"/>, whose steps (by a test, or its live thread) then
/// tick the toys; <see cref="Step"/> ticks them without a plugin.
/// </summary>
public sealed class Roster
{
    /// <summary>The roster a new user finds: one mekan of each series and two quibs, all switched on.</summary>
    public const string DEFAULT = "t,kx,quib,quib";

    /// <summary>The most toys of one kind a roster may hold.</summary>
    public const int MAX_OF_A_KIND = 16;

    private readonly VirtualToy[] toys;

    public Roster(IEnumerable<VirtualToy> toys, IEnumerable<VirtualPhone>? phones = null, IEnumerable<VirtualMotionSensor>? sensors = null)
    {
        ArgumentNullException.ThrowIfNull(toys);
        this.toys = [.. toys];
        Phones = [.. phones ?? []];
        Sensors = [.. sensors ?? []];
        var clash = this.toys.GroupBy(t => t.Address).FirstOrDefault(g => g.Count() > 1);
        if (clash is not null)
        {
            throw new ArgumentException("Two toys share the address " + clash.Key + ".", nameof(toys));
        }

        Mekans = [.. this.toys.OfType<VirtualMekan>()];
        Quibs = [.. this.toys.OfType<VirtualQuib>()];
    }

    public IReadOnlyList<VirtualToy> Toys => toys;

    public IReadOnlyList<VirtualMekan> Mekans { get; }

    public IReadOnlyList<VirtualQuib> Quibs { get; }

    public IReadOnlyList<VirtualPhone> Phones { get; }

    /// <summary>Motion sensors on loopback; they run on threads of their own once started live.</summary>
    public IReadOnlyList<VirtualMotionSensor> Sensors { get; }

    /// <summary>Seconds the toys have been stepped.</summary>
    public float Time { get; private set; }

    public static Roster CreateDefault() => Parse(DEFAULT);

    /// <summary>Builds the toys a roster text describes; fails with a message a person can act on.</summary>
    public static Roster Parse(string roster) =>
        TryParse(roster, out var parsed, out var error) ? parsed : throw new FormatException(error);

    /// <summary>
    /// Reads a roster: entries separated by commas, each "t" (or "dome"), "kx" (or "ball"),
    /// "quib", "phone" or "imu", optionally followed by ":off"; case and blanks do not matter.
    /// "" or "none" is an empty playroom.
    /// </summary>
    public static bool TryParse(string? roster, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Roster? parsed, out string error)
    {
        parsed = null;
        error = string.Empty;
        var text = roster?.Trim() ?? string.Empty;
        var toys = new List<VirtualToy>();
        if (text.Length == 0 || text.Equals("none", StringComparison.OrdinalIgnoreCase))
        {
            parsed = new Roster(toys);
            return true;
        }

        var counts = new int[5];
        var phones = new List<VirtualPhone>();
        var sensors = new List<VirtualMotionSensor>();
        foreach (var raw in text.Split(','))
        {
            var entry = raw.Trim().ToLowerInvariant();
            var on = true;
            if (entry.EndsWith(":off", StringComparison.Ordinal))
            {
                on = false;
                entry = entry[..^4].TrimEnd();
            }
            else if (entry.EndsWith(":on", StringComparison.Ordinal))
            {
                entry = entry[..^3].TrimEnd();
            }

            var kind = entry switch
            {
                "t" or "t-series" or "dome" => 0,
                "kx" or "kx-series" or "ball" => 1,
                "quib" => 2,
                "phone" => 3,
                "imu" => 4,
                _ => -1,
            };
            if (kind < 0)
            {
                error = (entry.Length == 0 ? "The roster \"" + text + "\" has an empty entry" : "Unknown toy \"" + raw.Trim() + "\" in the roster")
                    + ": use t, kx, quib, phone or imu separated by commas, each optionally followed by :off.";
                return false;
            }

            if (++counts[kind] > MAX_OF_A_KIND)
            {
                error = "The roster asks for more than " + MAX_OF_A_KIND + " toys of one kind.";
                return false;
            }

            if (kind == 3)
            {
                if (on)
                {
                    phones.Add(new VirtualPhone(Address(kind, counts[kind])));
                }

                continue;
            }

            if (kind == 4)
            {
                // Nothing is bound yet: a roster is also read just to check it.
                sensors.Add(new VirtualMotionSensor("IMU" + counts[kind]) { StartsOn = on });
                continue;
            }

            var toy = Make(kind, counts[kind]);
            if (on)
            {
                toy.SwitchOn();
            }

            toys.Add(toy);
        }

        var mekans = toys.OfType<VirtualMekan>().ToArray();
        for (var i = 0; i < mekans.Length; i++)
        {
            // Side by side across the middle of the area, facing the same way.
            var x = (((i + 1f) / (mekans.Length + 1f)) - 0.5f) * 2f * mekans[i].AreaHalfSize.X;
            mekans[i].Place(new Vector2(x, 0f), MathF.PI / 2f);
        }

        parsed = new Roster(toys, phones, sensors);
        return true;
    }

    /// <summary>Puts every toy and phone in range of <paramref name="radio"/>.</summary>
    public void AddTo(SimulatedBlePlugin radio)
    {
        ArgumentNullException.ThrowIfNull(radio);
        foreach (var t in toys)
        {
            radio.AddPeripheral(t);
        }

        foreach (var p in Phones)
        {
            radio.AddCentral(p);
        }
    }

    public VirtualToy? Find(string address) =>
        Array.Find(toys, t => string.Equals(t.Address, address, StringComparison.OrdinalIgnoreCase));

    /// <summary>Advances every toy by <paramref name="seconds"/>.</summary>
    public void Step(float seconds)
    {
        Time += seconds;
        foreach (var t in toys)
        {
            t.Tick(seconds);
        }
    }

    /// <summary>Advances every toy by <paramref name="seconds"/> in steps of at most <paramref name="step"/>.</summary>
    public void Run(float seconds, float step = 1f / 30f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        for (var left = seconds; left > 1e-6f; left -= step)
        {
            Step(Math.Min(step, left));
        }
    }

    private static string Address(int kind, int n) => string.Create(CultureInfo.InvariantCulture, $"D0:7A:{(kind + 1) * 16:X2}:00:00:{n:X2}");

    private static VirtualToy Make(int kind, int n)
    {
        var address = Address(kind, n);
        return kind switch
        {
            0 => new VirtualMekan(MekanSeries.T, address, new BeaconIdentity('T', n, 7, 100 + n)) { Rssi = -48 - (4 * n) },
            1 => new VirtualMekan(MekanSeries.KX, address, new BeaconIdentity('K', n, 5, 200 + n)) { Rssi = -50 - (4 * n) },
            _ => new VirtualQuib(address, new BeaconIdentity('Q', n, 1, 300 + n)) { Rssi = -58 - (4 * n) },
        };
    }
}
