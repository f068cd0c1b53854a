/*
 * Turns the live state of the IP protocol and its connections into finished text for display.
 * Summary describes the transport as a whole; Rows walks the manager's connections and has Row
 * fill one record for each, with the help of Where, State and Traffic. Nothing is kept between
 * calls, so a caller gets fresh text by calling again. The ticks passed in serve only the retry
 * countdown.
 */
using System.Globalization;
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.App;

/// <summary>What the Network page says about the IP transport and each of its connections.</summary>
public static class NetworkStatus
{
    public const string NO_CONNECTIONS = "No IP connection is configured, so the app opens no network socket.";
    public const string HOW_TO_START = "To serve a text console or connect to a peer, start the app with a network file:\n"
        + "dotnet run --project src/MekanCompanion.Desktop -- --network examples/network.json\n"
        + "The README describes the file.";

    /// <summary>One line on the transport as a whole: where it listens, or why it does not run.</summary>
    public static string Summary(IPProtocol p)
    {
        ArgumentNullException.ThrowIfNull(p);
        // The off switch is tested before the start error, so a protocol that is turned off
        // reports just that even if startError is set.
        if (!p.enabled)
        {
            return "The IP transport is off.";
        }

        if (p.startError is { } e)
        {
            return e;
        }

        var tcp = p.listenEndPoint is { } l ? "Listening on " + l : "No listener";
        var udp = p.udpEndPoint is { } u ? "datagrams on " + u : "no datagrams";
        return tcp + ", " + udp + ".";
    }

    /// <summary>Every configured IP connection, each followed by the copies it made for its peers.</summary>
    public static List<NetworkRow> Rows(NetworkManager manager, long nowTicks)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var all = new List<Connection>();
        manager.getAllConnections(all);
        var configured = all.OfType<IPConnection>().ToList();
        var rows = new List<NetworkRow>();
        foreach (var c in configured)
        {
            rows.Add(Row(c, c.Name, nowTicks));
            if (c.cloneOnConnect)
            {
                // Copies are found by the name they share with their configured connection; the
                // Contains test drops the configured connections themselves, which get rows of
                // their own from the outer loop.
                foreach (var clone in manager.ipProto.liveConnections.Where(d => d.Name == c.Name && !configured.Contains(d)))
                {
                    rows.Add(Row(clone, c.Name + " · " + (clone.peer ?? "peer"), nowTicks));
                }
            }
        }

        return rows;
    }

    private static NetworkRow Row(IPConnection c, string title, long nowTicks) => new(
        title,
        c.kindText,
        Where(c),
        State(c, nowTicks),
        c.Connected || (c.udpOnly && c.proto is { enabled: true }),
        Traffic(c.stats),
        c.stats.LastError,
        // Received text may hold anything; on the page each message stays one readable line.
        [.. c.stats.Recent().Select(m => LogText.Escape(m.ToString() ?? string.Empty))]);

    /// <summary>
    /// The arms run from special to general: a UDP connection that is also inbound reads "UDP
    /// with", and only an inbound one that makes no copies reaches the third arm.
    /// </summary>
    private static string Where(IPConnection c) => c switch
    {
        { udpOnly: true } => "UDP with " + c.ipAddress,
        { inbound: true, cloneOnConnect: true } => "Accepts " + c.ipAddress + ", a copy for each peer",
        { inbound: true } => "Accepts one peer from " + c.ipAddress,
        _ => "Connects to " + c.endpointText,
    };

    private static string State(IPConnection c, long nowTicks)
    {
        // The pattern also fails on a null proto, so a connection without a protocol reads "Off"
        // like one whose protocol is disabled.
        if (c.proto is not { enabled: true })
        {
            return "Off";
        }

        if (c.udpOnly)
        {
            return "Live (UDP)";
        }

        if (c.Connected)
        {
            return c.peer is { } p ? (c.inbound ? "Connected from " : "Connected to ") + p : "Connected";
        }

        if (c.waitingConnection)
        {
            return "Connecting";
        }

        if (c.inbound)
        {
            return c.cloneOnConnect ? "Waiting for peers" : "Waiting for a peer";
        }

        var left = c.retryWaitLeft(nowTicks);
        // Rounding up keeps the countdown from showing 0: 2.1 seconds left gives "Retry in 3 s",
        // while 0 gives "Connecting".
        return left > 0 ? "Retry in " + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s" : "Connecting";
    }

    private static string Traffic(IPLinkStats s) => string.Create(
        CultureInfo.InvariantCulture,
        $"In: {s.MessagesIn} {Plural(s.MessagesIn, "message")}, {s.BytesIn} {Plural(s.BytesIn, "byte")}   Out: {s.MessagesOut} {Plural(s.MessagesOut, "message")}, {s.BytesOut} {Plural(s.BytesOut, "byte")}");

    private static string Plural(long n, string word) => n == 1 ? word : word + "s";
}
