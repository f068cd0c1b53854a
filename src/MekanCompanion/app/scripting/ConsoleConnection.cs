using System.Collections.Concurrent;
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.App.Scripting;

/// <summary>
/// The toy console's link: an inbound text connection from this computer only (127.0.0.*), one
/// command a line (a carriage return before the line feed is allowed), each answer a line. Every
/// peer gets its own clone. Its lines wait here, in order, for the console on the frame thread;
/// while enough wait, the socket is not read, so a peer that pastes a whole script is held back
/// by TCP rather than losing lines.
/// </summary>
public sealed class ConsoleConnection : IPTextConnection
{
    public const string DEFAULT_NAME = "ToyConsole";

    /// <summary>The only peers a console takes: this computer.</summary>
    public const string LOOPBACK_PATTERN = "127.0.0.*";

    /// <summary>Lines that may wait before the socket is left unread.</summary>
    public const int MAX_WAITING_LINES = 256;

    // A null line stands for one that was too long to keep.
    private readonly ConcurrentQueue<string?> lines = new();

    public ConsoleConnection()
    {
        Name = DEFAULT_NAME;
        inbound = true;
        cloneOnConnect = true;
        ipAddress = LOOPBACK_PATTERN;
        nodeType = NodeType.NODE_FIGURE;
        inSeparator = "\r";
        inputNewlineSep = true;
        outSeparator = "\n";
        outputNewline = false;
    }

    public override bool mayReceive => lines.Count < MAX_WAITING_LINES;

    protected override int maxPacketChars => ConsoleParser.MAX_LINE;

    /// <summary>Takes the oldest waiting line; a null line was too long and has been dropped.</summary>
    public bool TryTakeLine(out string? line) => lines.TryDequeue(out line);

    /// <summary>Answers the peer with one line.</summary>
    public void Answer(string line) => sendPacket(line, 0);

    public override IPConnection clone()
    {
        var c = new ConsoleConnection();
        c.copyFrom(this);
        return c;
    }

    public override void reset()
    {
        lines.Clear();
        base.reset();
    }

    protected override void post(PlayMessage m)
    {
        if (m is OpaqueStringMessage s)
        {
            stats.AddMessageIn(m);
            lines.Enqueue(s.str);
        }
    }

    protected override void packetTooLong()
    {
        base.packetTooLong();
        lines.Enqueue(null);
    }
}
