/*
 * Drives a started BLE fixture with seeded random input: advert data into the protocol's advert
 * callback, byte arrays into a connection's gotBytes, and numbered texts into the wrapper. The
 * generators build on one another, from plain bytes to mutated beacon records, to text fields, to
 * whole messages, so that many samples get past the first checks. The constructor puts the filter
 * in place before start-up and steps one frame. One fixture serves all samples of a test, so each
 * sample clears or drains the state it looks at.
 */
using MekanCompanion.Platform.Ble;
using System.Text.RegularExpressions;
using CsCheck;
using MekanCompanion.Ble;
using MekanCompanion.Core;

namespace MekanCompanion.Tests.Ble;

/// <summary>
/// Random and mutated outside input at the transport's three doors: adverts, notifications of
/// each kind of peer, and the plugin's callback texts. Nothing may throw, read past the valid
/// bytes or change the caller's data.
/// </summary>
public sealed partial class BleInputPropertyTests : IDisposable
{
    private static readonly Gen<byte[]> Bytes = Gen.Byte.Array[0, 40];

    /// <summary>Valid beacon records with a few bytes flipped, cut or appended.</summary>
    private static readonly Gen<byte[]> MutatedRecords =
        Gen.Select(
            Gen.Char['0', 'z'], Gen.Int[0, 127], Gen.Int[0, 15], Gen.Int[0, 511], Gen.Bool, Gen.Bool,
            Gen.Select(Gen.Int[0, 12], Gen.Byte).Array[0, 4],
            Gen.Int[-4, 6],
            (ch, a, b, c, owned, adOnly, flips, resize) =>
            {
                // A two-byte location packlet stands before the identity packlet. The built record
                // loses its own company identifier, since the list already begins with one, which
                // makes 2 + 4 + 6 = 12 bytes.
                var d = new List<byte>([0xFF, 0xFF, 0x01, 0x02, 0x10, 0x20]);
                d.AddRange(VBeacon.BuildIdentityRecord(ch, a, b, c, owned, adOnly).Skip(2));
                foreach (var (at, value) in flips)
                {
                    // Position 12 is one past the end of the 12 bytes, so it is clamped to 11 and
                    // changes the last byte.
                    d[Math.Min(at, d.Count - 1)] = value;
                }

                if (resize < 0)
                {
                    // With resize -4 this removes four bytes from index 8, which leaves the
                    // identity packlet's header without a body.
                    d.RemoveRange(d.Count + resize, -resize);
                }
                else
                {
                    d.AddRange(Enumerable.Repeat((byte)0x83, resize));
                }

                return d.ToArray();
            });

    /// <summary>
    /// The last choice can contain the separator '~', so one field may turn into several once the
    /// message is split.
    /// </summary>
    private static readonly Gen<string> Field =
        Gen.OneOf(
            Gen.String[Gen.Char.AlphaNumeric, 0, 8],
            Gen.Const("AA:01"),
            Gen.Const(BleContract.UART_SERVICE_UUID),
            Gen.Const(BleContract.UART_RX_CHARACTERISTIC_UUID),
            Gen.Int[-100, 100].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Bytes.Select(Convert.ToBase64String),
            MutatedRecords.Select(Convert.ToBase64String),
            Gen.String[Gen.Char["!~,=+/(*"], 0, 6]);

    private static readonly Gen<string> Message =
        Gen.OneOf(Field.Array[0, 7].Select(f => string.Join('~', f)), Gen.String);

    /// <summary>
    /// A plain random int would hardly ever hit a small message number, so -1 to 20 is drawn on its
    /// own.
    /// </summary>
    private static readonly Gen<int> MessageNumber = Gen.OneOf(Gen.Int[-1, 20], Gen.Const(99), Gen.Int);

    private readonly BleFixture fx = new(new RecordingBlePlugin());
    private readonly RecordingFilter filter = new();

    public BleInputPropertyTests()
    {
        fx.Slot("Toy");
        fx.Proto.incomingConnectionFilter = filter;
        fx.Start();
        BleFixture.Ready();
        fx.Host.Step();
    }

    public void Dispose() => fx.Dispose();

    [Fact]
    public void AdvertsNeverThrowNorChangeTheirDataAndHandOnOnlyIdentitySuffixes()
    {
        var handedOn = 0;
        Gen.Select(Gen.OneOf(Bytes, MutatedRecords), Gen.String[Gen.Char.AlphaNumeric, 0, 6], Gen.Int).SampleSeeded(
            (data, name, rssi) =>
            {
                filter.ByName.Clear();
                var copy = (byte[])data.Clone();

                fx.Proto.PeripheralAdvertCallback("AA:01", name, rssi, data);

                Assert.Equal(copy, data);
                if (data.Length == 0)
                {
                    // Without data the filter is given the bare name and an RSSI of 0, whatever
                    // RSSI came in: "ab" at -40 is recorded as "ab AA:01 0".
                    Assert.Equal([name + " AA:01 0"], filter.ByName);
                }
                else if (filter.ByName.Count > 0)
                {
                    handedOn++;
                    Assert.True(VBeacon.HasCompanyId(data));
                    Assert.Matches(IdentitySuffix(), Assert.Single(filter.ByName)[name.Length..]);
                }
            },
            iter: 3000);

        // The lower bound keeps the test from passing emptily: if no advert reached the filter,
        // the checks above would never run.
        Assert.InRange(handedOn, 100, 3000);
    }

    [Theory]
    [InlineData("raw")]
    [InlineData("imu")]
    [InlineData("rollo")]
    public void NotificationsDecodeFromTheirValidBytesOnlyAndNeverThrow(string kind)
    {
        var c = new BLEConnection { Name = "Peer", nodeType = NodeType.NODE_FIGURE, isIMU = kind == "imu", isRollo = kind == "rollo" };
        fx.Manager.addConnection(c, c.nodeType);
        var imuLike = Gen.Select(Gen.OneOf(Gen.Const<byte>(8), Gen.Const<byte>(15), Gen.Const<byte>(16), Gen.Byte), Bytes, (t, rest) => (byte[])[t, .. rest]);
        var rolloLike = Bytes.Select(rest => (byte[])[0xFF, 0xFE, 0x03, .. rest]);

        Gen.Select(Gen.OneOf(Bytes, imuLike, rolloLike), Gen.Int[-2, 45], Bytes).SampleSeeded(
            (valid, count, garbage) =>
            {
                var n = Math.Clamp(count, 0, valid.Length);
                // Garbage is added only when count is below the valid length. With 10 valid bytes
                // and a count of 12, added bytes would fall inside the count and change the result
                // rightly.
                var padded = count >= valid.Length ? valid : [.. valid, .. garbage];

                c.gotBytes(padded, count);
                var fromPadded = Posted();
                // Both calls go to the same connection. Draining between them keeps each list to
                // the messages of its own call.
                c.gotBytes(valid[..n], n);
                var fromExact = Posted();

                Assert.Equal(fromExact, fromPadded);
            },
            iter: 3000);
    }

    [Fact]
    public void CallbackTextsNeverThrow()
    {
        var api = BLEAPI.instance;
        Gen.Select(MessageNumber, Message).SampleSeeded(
            (mtype, message) =>
            {
                api.BLEMessageReceived(mtype, message);
                fx.Host.Step();
                BleFixture.Drain(fx.Figure);
            },
            iter: 3000);
    }

    [GeneratedRegex(@"^-[0-z]-\d{1,3}-\d{1,2}-\d{1,3} AA:01 -?\d+$")]
    private static partial Regex IdentitySuffix();

    /// <summary>
    /// The type name is part of the line, so two kinds of message with the same text still compare
    /// as different.
    /// </summary>
    private List<string> Posted() =>
        BleFixture.Drain(fx.Figure).Select(m => m.GetType().Name + " " + m).ToList();
}
