/*
 * Runs ToyDevice commands over a connection that records both the array it was handed and a copy
 * of its bytes. The array tells which shared template a command used, and the copy tells what was
 * sent. Templates are static and patched in place, so their contents carry over from test to test,
 * while the device and connection are new for each one. The log sink and pairing GUID are static
 * too, and Dispose restores them.
 */
using System.Reflection;
using MekanCompanion.Platform;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Toy;

public sealed class ToyDeviceTests : IDisposable
{
    /// <summary>
    /// Reflection picks up a newly added public static byte array by itself. The entries are the
    /// live arrays, not copies, which the identity checks below depend on.
    /// </summary>
    private static readonly (string Name, byte[] Bytes)[] Templates =
        typeof(ToyDevice).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(byte[]))
            .Select(f => (f.Name, (byte[])f.GetValue(null)!))
            .ToArray();

    private readonly CapturingLogSink log = new();
    private readonly ILogSink previousSink = Log.Sink;
    private readonly Guid previousGuid = BTDevice.PairingGUID;
    private readonly RecordingConnection conn = new();
    private readonly ToyDevice device;

    public ToyDeviceTests()
    {
        Log.Sink = log;
        device = new ToyDevice { c = conn };
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        BTDevice.PairingGUID = previousGuid;
    }

    public static TheoryData<string> Commands => ToyCommandCases.Names;

    [Theory]
    [MemberData(nameof(Commands))]
    public void EachCommandSendsItsFramesAndLeavesEveryOtherTemplateAsItWas(string command)
    {
        var (run, frames) = ToyCommandCases.All[command];
        // Taken as text just before the run, because the arrays change in place and earlier tests
        // may have left other bytes in them.
        var before = Templates.ToDictionary(t => t.Name, t => Convert.ToHexString(t.Bytes));

        run(device);

        Assert.Equal(frames, conn.SentHex);
        foreach (var (name, bytes) in Templates)
        {
            // Matched by identity, since two templates could hold equal bytes. Handed and Sent
            // grow together, so an index in one fits the other, and the last index counts when a
            // case sends the same template twice.
            var used = conn.Handed.Any(h => ReferenceEquals(h, bytes));
            if (used)
            {
                // A template keeps what its last command left in it.
                Assert.Equal(conn.SentHex[conn.Handed.FindLastIndex(h => ReferenceEquals(h, bytes))], Convert.ToHexString(bytes));
            }
            else
            {
                Assert.True(before[name] == Convert.ToHexString(bytes), name + " changed though " + command + " did not send it");
            }
        }
    }

    /// <summary>
    /// These bytes hold only while no command patches the template; one that gains a sender belongs
    /// in ToyCommandCases instead.
    /// </summary>
    [Theory]
    [InlineData("ledMessage", "254202420000")]
    [InlineData("audioPauseMessage", "2442064180")]
    [InlineData("audioStopMessage", "26420643C00000")]
    [InlineData("watchListMessage", "33423850" + "00000000000000000000000000000000")]
    [InlineData("pingResponse", "2E3201454A00000201010101010101")]
    [InlineData("friendInfoMessage", "2742904400000000")]
    public void TemplatesWithoutASenderKeepTheirInitialBytes(string name, string hex) =>
        Assert.Equal(hex, Convert.ToHexString(Templates.Single(t => t.Name == name).Bytes));

    [Fact]
    public void EveryTemplateHeaderCountsItsOwnLengthAndFitsOneWrite()
    {
        foreach (var (name, bytes) in Templates)
        {
            Assert.True(bytes.Length <= 20, name);
            // The top three bits carry the protocol version and the low five the number of bytes
            // that follow: 0x33 is 0x20 plus 19, for a frame of 20 bytes.
            Assert.True((bytes[0] & 0xE0) == ToyDevice.PROTOCOL_VERSION && (bytes[0] & 0x1F) == bytes.Length - 1, name);
        }

        // This template is an instance field, so the reflection above does not find it and its
        // bytes are checked here, along with each device having its own array.
        Assert.Equal("2D420F4A4423" + "0000000000000000", Convert.ToHexString(device.chlngRespMessage));
        Assert.NotSame(device.chlngRespMessage, new ToyDevice().chlngRespMessage);
    }

    [Theory]
    [InlineData("sequence id 0 refused", "Invalid sequence id: 0")]
    [InlineData("toy device response ids 0 and 64 refused", "Invalid sequence id: 64")]
    [InlineData("device response with 8 match bytes refused", "Invalid matchBytes parameter")]
    [InlineData("device response without a match array refused", "Invalid matchBytes parameter")]
    [InlineData("pairing with a short guid refused", "invalid guid")]
    public void RefusedCommandsSendNothingAndSayWhy(string command, string error)
    {
        ToyCommandCases.All[command].Run(device);

        Assert.Empty(conn.Sent);
        Assert.Contains((LogLevel.Error, error), log.Lines);
        Assert.False(conn.Paired);
    }

    [Fact]
    public void PairingSendsTheProcessIdentityInItsStandardByteFormAndMarksTheConnectionPaired()
    {
        // A Guid's byte form stores the first three groups little-endian and the last eight bytes
        // as written, so 00112233 goes out as 33221100 but 8899 stays 8899.
        BTDevice.PairingGUID = new Guid("00112233-4455-6677-8899-aabbccddeeff");

        device.playPaired(0);

        Assert.Equal(["33425850" + "33221100" + "5544" + "7766" + "8899AABBCCDDEEFF"], conn.SentHex);
        Assert.True(conn.Paired);
        Assert.True(log.Has("Pairing with GUID: 00112233-4455-6677-8899-aabbccddeeff"));
    }

    [Fact]
    public void PlayingASoundLogsTheVolumeAndIdSent()
    {
        device.playOneAudio(5, 64);
        device.playOneAudio(12, 63);

        // The log shows the volume after masking, so 64 appears as 0. The lists must match in
        // full, so an extra log line from playOneAudio fails the test.
        Assert.Equal(["Playing audio: 0,5", "Playing audio: 63,12"], log.Texts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchingTheAccelerometerClearsTheShake(bool on)
    {
        device.shook = true;
        device.enableAccel(on);
        Assert.Equal(0f, device.curShake);
    }

    [Fact]
    public void ACommandWithoutAConnectionIsDropped()
    {
        // No connection is assigned, so this passes only if neither command throws.
        var loose = new ToyDevice();
        loose.setLED(1, 2, 3);
        loose.playPaired(1, new byte[16]);
        Assert.Empty(conn.Sent);
    }

    [Fact]
    public void SharedTemplatesNeedATransportThatCopiesBeforeItReturns()
    {
        Assert.True(SharedTemplateCheck.SentFramesSurviveTheNextCommand(conn, () => conn.Sent));

        // Both kept entries are one and the same array, so the first reads 040506 after the second
        // command and the check must fail.
        var keeping = new KeepingConnection();
        Assert.False(SharedTemplateCheck.SentFramesSurviveTheNextCommand(keeping, () => keeping.Kept));
    }
}
