using System.Runtime.InteropServices;

namespace MekanCompanion.Tests.Ip;

/// <summary>
/// A network namespace of the test's own: only a loopback interface, up, with multicast on and a
/// route for the multicast groups, so multicast never reaches a real interface. A sleeping
/// process made by unshare holds it; programs run inside it through nsenter, and our own code
/// through <see cref="Run"/>.
/// </summary>
/// <remarks>
/// Linux keeps the network namespace per thread, so <see cref="Run"/> moves one dedicated thread
/// into the namespace and runs the test's work there. A managed thread is one system thread for
/// its whole life; sockets keep the namespace they were made in, and threads started from the
/// dedicated one (our receive threads) start in it too. The thread ends with the work, so nothing
/// else of the test process ever runs inside the namespace, and the rest of the process never
/// leaves the machine's own.
/// </remarks>
internal sealed partial class NetworkNamespace : IDisposable
{
    private const int CLONE_NEWNET = 0x40000000;

    private readonly ExternalPeer holder;

    public NetworkNamespace(PeerFixture f)
    {
        holder = f.Run(
            "unshare",
            ["--net", "sh", "-c", "ip link set lo up multicast on && ip route add 239.0.0.0/8 dev lo && echo ready && exec sleep 600"]);
        holder.WaitForOutput("ready");
        Fixture = f;
    }

    public static bool Available => new[] { "unshare", "nsenter", "ip" }.All(ExternalPeer.IsInstalled);

    private PeerFixture Fixture { get; }

    /// <summary>Runs a program inside the namespace.</summary>
    public ExternalPeer Exec(string program, params string[] arguments) =>
        Fixture.Run("nsenter", ["--net=/proc/" + holder.Id + "/ns/net", program, .. arguments]);

    /// <summary>Runs <paramref name="work"/> on a thread of its own inside the namespace and rethrows what it threw.</summary>
    public void Run(Action work)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var ns = File.OpenHandle("/proc/" + holder.Id + "/ns/net");
                if (setns((int)ns.DangerousGetHandle(), CLONE_NEWNET) != 0)
                {
                    throw new InvalidOperationException("setns failed: " + Marshal.GetLastPInvokeErrorMessage());
                }

                work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }

    /// <summary>True when the namespace's loopback has joined <paramref name="group"/> (dotted form).</summary>
    public bool HasJoined(string group)
    {
        var bytes = System.Net.IPAddress.Parse(group).GetAddressBytes();
        Array.Reverse(bytes);
        return File.ReadAllText("/proc/" + holder.Id + "/net/igmp").Contains(Convert.ToHexString(bytes), StringComparison.Ordinal);
    }

    public void Dispose() => holder.Dispose();

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setns(int fd, int nstype);
}
