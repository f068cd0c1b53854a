/*
 * Tests how two peers find each other by broadcasting the MD5 hash of their identity. The search
 * under test listens on a free port, while a short Python script sends what a foreign peer would.
 * Its two callbacks fill the forgotten and added lists, through which the tests see which
 * connection was dropped or found. The search is not part of the scene, so a test that needs its
 * clock calls takeTime after each host step.
 */
using System.Security.Cryptography;
using MekanCompanion.Ip;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Ip;

/// <summary>One peer search on the loopback broadcast address, with Python sending the foreign broadcasts.</summary>
public sealed class IPSearchTests : IDisposable
{
    /// <summary>
    /// Arguments are the text, the address and the port. Without SO_BROADCAST the OS refuses to
    /// send to a broadcast address.
    /// </summary>
    private const string BROADCASTER = """
        import socket, sys
        s = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
        s.setsockopt(socket.SOL_SOCKET, socket.SO_BROADCAST, 1)
        s.sendto(sys.argv[1].encode(), (sys.argv[2], int(sys.argv[3])))
        """;

    private readonly PeerFixture f = new();
    private readonly HeadlessHost host = new(Path.GetTempPath());
    private readonly int port = SearchPorts.Free();
    private readonly List<IPConnection> added = [];
    private readonly List<IPConnection> forgotten = [];
    private readonly IPSearch search;

    public IPSearchTests()
    {
        // The identity is fixed, so the search's own hash is the same on every run.
        search = SearchPorts.Search(port, "device-under-test");
        search.init(forgotten.Add, added.Add);
    }

    public void Dispose()
    {
        search.shutdown();
        f.Dispose();
    }

    [Fact]
    public void TheHashIsTheMd5OfTheIdentityInLowerCaseHex()
    {
        using var md5 = MD5.Create();
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", IPSearch.GetMd5Hash(md5, string.Empty));
        Assert.Equal(IPSearch.GetMd5Hash(md5, "device-under-test"), search.myHash);
        // An MD5 hash has 16 bytes, written as two hex digits each.
        Assert.Equal(32, search.searchMsg.Length);
        Assert.True(f.Captured.Has("The MD5 hash is: " + search.myHash + "."));
    }

    [ProgramFact("python3")]
    public void HearingOnlyItsOwnBroadcastsAndStrayTextsAddsNoPeerAndStoppingForgetsTheTarget()
    {
        var target = new IPConnection { Name = "Peer", ipAddress = "127.0.0.9" };
        search.startSearch(target);
        Broadcast("hello there");

        var heard = "Search got " + search.myHash + " from: 127.0.0.1";
        for (var i = 0; i < 3; i++)
        {
            // Four frames of 0.25 make one second per round, and each round must bring one more of
            // the search's own broadcasts back. Hearing itself three times must still not count as
            // a find.
            for (var frame = 0; frame < 4; frame++)
            {
                host.Step(0.25f);
                search.takeTime();
            }

            Assert.True(SpinWait.SpinUntil(() => f.Captured.Count(heard) > i, ExternalPeer.Patience), "the search did not hear itself");
        }

        Assert.True(f.Captured.HasPart("Search ignored a datagram that is no identity hash from 127.0.0.1"));
        Assert.Empty(added);
        // Stopping without a find reports the target through the forget callback and blanks the
        // address it was given at the start.
        search.stopSearch();
        Assert.Equal([target], forgotten);
        Assert.Equal(string.Empty, target.ipAddress);
        Assert.False(search.isSearching);
    }

    /// <summary>
    /// The two hashes lie at the ends of the range, so ours sorts below the first and above the
    /// second. The smaller side becomes inbound and waits; the larger one does not.
    /// </summary>
    [ProgramTheory("python3")]
    [InlineData("ffffffffffffffffffffffffffffffff", true)]
    [InlineData("00000000000000000000000000000000", false)]
    public void TheFirstForeignHashSetsTheAddressAndTheSmallerHashWaits(string theirs, bool waits)
    {
        var target = new IPConnection { Name = "Peer", ipPort = 8888 };
        search.startSearch(target);

        Broadcast(theirs);

        Assert.True(SpinWait.SpinUntil(() => search.isFound, ExternalPeer.Patience));
        Assert.Equal([target], added);
        Assert.Equal(waits, target.inbound);
        Assert.Equal("127.0.0.1", target.ipAddress);
        // The receive thread must end because of the find itself, so this is checked before
        // stopSearch is called.
        Assert.True(SpinWait.SpinUntil(() => search.receiveThread is { IsAlive: false }, ExternalPeer.Patience), "the receive thread outlived the find");
        search.stopSearch();
        // After a find, stopping keeps the connection: nothing is forgotten and the address found
        // stays set.
        Assert.Empty(forgotten);
        Assert.Equal("127.0.0.1", target.ipAddress);
    }

    /// <summary>
    /// Waits for the script to exit with 0, so the datagram has been handed to the OS when this
    /// returns and a failed send fails the test.
    /// </summary>
    private void Broadcast(string text) =>
        Assert.Equal(0, f.Run("python3", ["-c", BROADCASTER, text, SearchPorts.BROADCAST, port.ToString(System.Globalization.CultureInfo.InvariantCulture)]).WaitForExit());
}
