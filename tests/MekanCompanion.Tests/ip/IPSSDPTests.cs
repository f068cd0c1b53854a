/*
 * Drives the bridge search by stepping frames by hand while a Python responder records the
 * requests and, if told to, answers them. Search points the component's addresses at loopback and
 * adds it to the host's scene, so its timing moves only when a test steps the host. Answers arrive
 * in real time, which is why the tests wait on the captured log before they step on.
 */
using System.Net.Sockets;
using System.Text;
using MekanCompanion.Ip;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Ip;

/// <summary>The bridge search against a Python responder on loopback, on the manual frame clock.</summary>
public sealed class IPSSDPTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so 20 frames add up to exactly 5 seconds with no
    /// rounding to blur the limit.
    /// </summary>
    private const float FRAME = 0.25f;

    private readonly PeerFixture f = new();
    private readonly HeadlessHost host = new(Path.GetTempPath());

    public void Dispose()
    {
        host.Scene.Quit();
        f.Dispose();
    }

    [ProgramFact("python3")]
    public void TheFirstBridgeAnswerOfEachAddressCountsAndTheSearchStopsOnceOneIsCollected()
    {
        var responder = SsdpResponder.Start(f, answer: true, out var port);
        var ssdp = Search(port);

        ssdp.startSearch();
        host.Step(FRAME);

        responder.WaitForOutput("GOT ");
        Assert.Equal((88, Convert.ToHexStringLower(Encoding.ASCII.GetBytes(IPSSDP.REQUEST))), SsdpResponder.Received(responder)[0]);
        Assert.True(SpinWait.SpinUntil(() => f.Captured.Count("Search got: 127.0.0.1") == 2 && f.Captured.Has("Search got: 127.0.0.2"), ExternalPeer.Patience));
        Assert.True(f.Captured.Has("Sending " + IPSSDP.REQUEST));
        // The answers are in, but no frame has run since, so the search has not acted on them yet.
        Assert.True(ssdp.isSearching);
        Assert.False(ssdp.bridgeFound);

        host.Run(4, FRAME);

        Assert.False(ssdp.isSearching);
        Assert.True(ssdp.bridgeFound);
        Assert.Equal(1, ssdp.tries);
        // One second of frames has passed and still only one request went out: the collected
        // answer ended the search first.
        Assert.Single(SsdpResponder.Received(responder));
        Assert.Equal(
            new Dictionary<string, string> { ["127.0.0.1"] = SsdpResponder.BRIDGE, ["127.0.0.2"] = SsdpResponder.OTHER_BRIDGE },
            ssdp.PullBridges());
        // PullBridges hands the result over and clears it, so a second pull comes back empty.
        Assert.False(ssdp.bridgeFound);
        Assert.Empty(ssdp.PullBridges());
    }

    [ProgramFact("python3")]
    public void WithNoAnswerItAsksOnceASecondAndGivesUpAfterFiveSeconds()
    {
        var responder = SsdpResponder.Start(f, answer: false, out var port);
        var ssdp = Search(port);

        ssdp.startSearch();
        // Starting again while a search runs is ignored; tries stays at 1 below.
        ssdp.startSearch();
        host.Run(20, FRAME);

        Assert.True(ssdp.isSearching);
        // After 20 frames, 5.0 seconds, the search is still on; the 21st frame, at 5.25, ends it.
        host.Step(FRAME);
        Assert.False(ssdp.isSearching);
        Assert.False(ssdp.bridgeFound);
        Assert.Equal(1, ssdp.tries);
        // Two more seconds give a late request the chance to show up ahead of the marker.
        host.Run(8, FRAME);

        // A marker sent after the search ended arrives after exactly the five requests.
        using (var marker = new UdpClient("127.0.0.1", port))
        {
            marker.Send("END"u8.ToArray());
        }

        responder.WaitForOutput("GOT 3 ");
        Assert.Equal([88, 88, 88, 88, 88, 3], SsdpResponder.Received(responder).Select(r => r.Length));

        ssdp.startSearch();
        Assert.Equal(2, ssdp.tries);
        Assert.True(ssdp.isSearching);
    }

    /// <summary>
    /// Port 0 lets the OS choose the local port, so the search does not depend on a fixed one being
    /// free.
    /// </summary>
    private IPSSDP Search(int responderPort) => host.Scene.Add(new IPSSDP
    {
        bindAddress = "127.0.0.1",
        port = 0,
        ssdpAddress = "127.0.0.1",
        ssdpPort = responderPort,
        probeAddress = "127.0.0.1",
    });
}
