/*
 * Takes one multicast receiver through its whole life: a normal run, a read-once run and a delayed
 * stop. A Python sender in the same network namespace turns each line it is given into a datagram.
 * The receive thread only stores text, and the delegate is called when the host steps a frame, so
 * the test waits for the thread first and steps afterwards. Joining the group is awaited before
 * anything is sent, as earlier datagrams would be lost.
 */
using MekanCompanion.Ip;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Ip;

/// <summary>The multicast receiver in a network namespace of the test's own, fed by a Python sender.</summary>
public sealed class MulticastReceiverTests : IDisposable
{
    private const string GROUP = "239.255.255.250";

    /// <summary>
    /// Echoes each text once it is sent, flushed at once, so that Send can wait for it.
    /// </summary>
    private const string SENDER = """
        import socket, sys
        s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
        s.setsockopt(socket.IPPROTO_IP, socket.IP_MULTICAST_TTL, 1)
        for line in sys.stdin:
            text = line.rstrip("\n")
            s.sendto(text.encode(), (sys.argv[1], int(sys.argv[2])))
            print("sent", text, flush=True)
        """;

    private readonly PeerFixture f = new();

    public void Dispose() => f.Dispose();

    [NamespaceFact]
    public void TheLatestTextIsHandedOverOnceAReadOnceReceiverStopsByItselfAndATimedStopWaits()
    {
        using var ns = new NetworkNamespace(f);
        var sender = ns.Exec("python3", "-u", "-c", SENDER, GROUP, "1900");
        // The host and receiver are created inside this call, so that the receiver's socket and
        // thread belong to the namespace.
        ns.Run(() =>
        {
            var host = new HeadlessHost(Path.GetTempPath());
            var got = new List<string>();
            var receiver = host.Scene.Add(new MulticastReceiver { dataReceivedDelegate = got.Add });
            host.Step();

            receiver.StartReceiver();
            // A second start while receiving does nothing: only one thread start is logged.
            receiver.StartReceiver();
            Assert.Equal(1, f.Captured.Count("Starting thread"));
            Until(() => ns.HasJoined(GROUP), "the group joined");
            Send(sender, "one", "two", "three");
            // No frame runs while the three texts arrive, so each replaces the one before and only
            // "three" is left to hand over.
            Until(() => receiver.Pending == "three", "the three texts received");
            host.Step();
            // The second step shows that a text already handed over is not delivered again.
            host.Step();
            Assert.Equal(["three"], got);

            receiver.StopReceiverNow();
            Until(() => !ns.HasJoined(GROUP), "the group left");
            receiver.ReadOnce = true;
            receiver.StartReceiver();
            Until(() => ns.HasJoined(GROUP), "the group joined again");
            Send(sender, "first", "second");
            // After one text the thread ends without a stop call. "first" is still delivered by
            // the next frame, and "second" never is.
            Until(() => receiver.receiveThread is { IsAlive: false }, "the read-once receiver stopping");
            Assert.False(receiver.IsReceiving);
            host.Step();
            host.Step();
            Assert.Equal(["three", "first"], got);
            // The frames stepped above also let go of the finished thread.
            Assert.Null(receiver.receiveThread);
            Until(() => !ns.HasJoined(GROUP), "the read-once receiver leaving the group");

            receiver.ReadOnce = false;
            receiver.StartReceiver();
            // The delayed stop counts frame time: after 0.05 seconds the client is still open,
            // after 0.11 it is gone.
            receiver.StopReceiver(stopNow: false);
            host.Step(0.05f);
            Assert.NotNull(receiver.client);
            host.Step(0.06f);
            Assert.Null(receiver.client);
            Until(() => f.Captured.HasPart("MC Receive thread aborted: "), "the thread's last line");
            host.Scene.Quit();
        });
    }

    /// <summary>
    /// The echo of the last text means that all of them were sent, not that they were received, so
    /// callers still wait on the receiver.
    /// </summary>
    private static void Send(ExternalPeer sender, params string[] texts)
    {
        sender.Send(string.Join("\n", texts) + "\n");
        sender.WaitForOutput("sent " + texts[^1]);
    }

    private static void Until(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, ExternalPeer.Patience), "gave up waiting for " + what);
}
