using System.Runtime.InteropServices;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Classic;
using MekanCompanion.Serial;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Classic;

/// <summary>The serial backend under the test screen, against a real pseudo-terminal pair and a peer that is not ours.</summary>
public sealed class SerialLinkTests
{
    private const string Hex1234 = "31323334";

    [SerialFact]
    public void TheScreenTalksToADeviceOverTheLineAndSaysOnceWhenTheLineIsCut()
    {
        using var pair = new SocatPair();
        using var peer = new SerialPeer(pair.B);
        using var f = new ClassicFixture(new SerialClassicPlugin(), deviceName: pair.A);
        f.Host.Step();
        Assert.Equal(string.Empty, f.Control.Status);

        f.Control.OnConnect();
        f.StepUntil(BTControl.CONNECTED + "True");
        Assert.Equal(["Opening " + pair.A + "…", "Connected to " + pair.A, "Connected: True"], f.Shown);

        f.Control.OnWrite();
        Assert.Equal(Hex1234, peer.Received());
        f.StepUntil(SerialPeer.ANSWER);
        Assert.True(f.Log.Has("Bluetooth data: " + SerialPeer.ANSWER));

        f.Shown.Clear();
        pair.Kill();
        f.StepUntil(() => f.Shown.LastOrDefault() == "Connected: False", "the link to go down");
        var lost = "Lost the link to " + pair.A + ": the device is gone or stopped answering.";
        Assert.Equal([lost, "Connected: False"], f.Shown);
        f.Host.Run(10);
        Assert.Equal(1, f.Log.Count("Bluetooth message: " + lost));
        f.Control.OnWrite();
        Assert.Equal("VBTSend failed" + ClassicResultCodes.NOT_CONNECTED, f.Control.Status);
    }

    [SerialFact]
    public void DisconnectClosesTheDeviceAndItOpensAgain()
    {
        using var pair = new SocatPair();
        using var f = new ClassicFixture(new SerialClassicPlugin(), deviceName: pair.A);
        f.Host.Step();
        f.Control.OnConnect();
        f.StepUntil("Connected: True");
        f.Control.OnConnect();
        Assert.Equal("VBTFindAndConnect failed" + ClassicResultCodes.BUSY, f.Control.Status);

        f.Control.OnDisconnect();
        f.StepUntil("Connected: False");
        Assert.Contains("Disconnected from " + pair.A, f.Shown);

        // The other end still works: the device was let go of, not broken.
        using var peer = new SerialPeer(pair.B);
        f.Control.OnConnect();
        f.StepUntil("Connected: True");
        f.Control.OnWrite();
        Assert.Equal(Hex1234, peer.Received());
        f.StepUntil(SerialPeer.ANSWER);
    }

    [Theory]
    [InlineData("/dev/pts/no-such-terminal", "There is no serial device at /dev/pts/no-such-terminal.")]
    [InlineData("HC-05", "No serial device matches \"HC-05\" (looked at {0}/rfcomm*). Bind the Bluetooth device to an rfcomm port with the system's Bluetooth tools, or give its full path.")]
    public void AMissingDeviceIsSaidOnce(string name, string message)
    {
        var folder = Directory.CreateTempSubdirectory("mekan-serial-").FullName;
        try
        {
            using var f = new ClassicFixture(new SerialClassicPlugin(new SerialDeviceFinder([(folder, "rfcomm")])), deviceName: name);
            f.Host.Step();
            f.Control.OnConnect();
            var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, message, folder);
            f.StepUntil(text);
            f.Host.Run(5);
            Assert.Equal([text], f.Shown);
            Assert.False(f.Control.isConnected);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The terminal is made nobody's to open (mode 000). Root would open it anyway, so as root the
    /// connect request is made with the filesystem identity of an ordinary user: the plugin's thread
    /// inherits it from the thread that asks, and the kernel refuses the open for real.
    /// </summary>
    [SerialFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void ADeviceWithoutPermissionIsSaidOnce()
    {
        using var pair = new SocatPair();
        using var f = new ClassicFixture(new SerialClassicPlugin(), deviceName: pair.A);
        f.Host.Step();
        File.SetUnixFileMode(pair.A, UnixFileMode.None);
        AsOrdinaryUser(f.Control.OnConnect);
        var text = "No permission to open " + pair.A + ". Add your user to the group that owns it (often dialout) and log in again.";
        f.StepUntil(text);
        f.Host.Run(5);
        Assert.Equal(["Opening " + pair.A + "…", text], f.Shown);
        Assert.Equal(1, f.Log.Count("Bluetooth message: " + text));
    }

    private static void AsOrdinaryUser(Action work)
    {
        const uint Nobody = 65534;
        if (Environment.UserName != "root")
        {
            work(); // the mode alone stops an ordinary user
            return;
        }

        var before = setfsuid(Nobody);
        try
        {
            Assert.Equal(Nobody, setfsuid(Nobody)); // the call answers with the identity in force
            work();
        }
        finally
        {
            setfsuid(before);
        }
    }

    /// <summary>Sets the calling thread's filesystem user id (and only its); answers with the previous one.</summary>
    [DllImport("libc")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern uint setfsuid(uint fsuid);
}
