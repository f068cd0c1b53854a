/*
 * Pins the starting state of connections and protocols, the ageing of the per-second counters and
 * the values of the send flags. The tests work on bare objects with no network manager or host, so
 * moveCtrs is called by hand where time would pass.
 */
using MekanCompanion.Core;

namespace MekanCompanion.Tests.Core;

public sealed class ConnectionTests
{
    [Fact]
    public void ANewConnectionIsReadyUnconnectedAndNamedAfterItself()
    {
        var c = new FakeConnection("mekan");
        // This assignment does not change what deviceName reads back: the name given to the
        // constructor still comes out below.
        c.deviceName = "T-7 peer";

        // FakeConnection overrides Connected, so the base class's own answer has to be read from a
        // PlainConnection.
        Assert.False(new PlainConnection().Connected);
        Assert.Equal("mekan", c.deviceName);
        Assert.True(c.ready);
        Assert.False(c.Paired);
        Assert.False(c.cloneOnConnect);
        Assert.Null(c.proto);
        Assert.Equal(new int[Connection.NUM_CTRS], c.ctrs);
    }

    [Fact]
    public void CountersAgeOneSecondPerShiftAndFallOffAfterTen()
    {
        var c = new FakeConnection("c");
        c.ctrs[0] = 3;

        c.moveCtrs();
        Assert.Equal([0, 3, 0, 0, 0, 0, 0, 0, 0, 0], c.ctrs);

        // The 3 is in slot 1 by now; eight more shifts bring it to slot 9, the last, and the next
        // one drops it.
        for (var i = 0; i < 8; i++)
        {
            c.moveCtrs();
        }

        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0, 3], c.ctrs);
        c.moveCtrs();
        Assert.Equal(new int[10], c.ctrs);
    }

    [Fact]
    public void AConnectionWithoutCounterSlotsGetsTenFreshOnes()
    {
        // An empty array has no slot to shift, so moveCtrs must replace it instead of indexing
        // into it.
        var c = new FakeConnection("c") { ctrs = [] };
        c.moveCtrs();
        Assert.Equal(new int[10], c.ctrs);
    }

    [Fact]
    public void AProtocolStartsEnabledAndQuiet()
    {
        var p = new FakeProtocol();
        Assert.True(p.enabled);
        Assert.False(p.debugNetwork);
        p.debugNet = true;
        Assert.True(p.debugNetwork);
    }

    [Fact]
    public void TheSendFlagsAreDistinctBits()
    {
        byte[] flags =
        [
            NetworkManager.MSG_FLAG_RELIABLE, NetworkManager.MSG_FLAG_UNRELIABLE, NetworkManager.MSG_FLAG_EVENT,
            NetworkManager.MSG_FLAG_COMMAND, NetworkManager.MSG_FLAG_REQUEST,
        ];
        Assert.Equal([1, 2, 4, 8, 16], flags.Select(f => (int)f));
    }

    private sealed class PlainConnection : Connection
    {
        public override void gotBytes(byte[] inBytes, int count)
        {
        }

        public override bool sendPacket(PlayMessage data, byte flags) => false;

        public override bool sendPacket(byte[] data, byte flags) => false;

        public override bool maySend() => false;
    }
}
