/*
 * Turns the parsed fields of a network configuration into settings, refusing anything unknown or
 * malformed with an error tied to its place in the file. Tables map each setting's name to the
 * code that reads it. ReadProtocol checks IP settings at once but only collects the actions that
 * apply them, while ReadConnection makes one connection, fills it directly and passes it to Check
 * for the rules that join several fields. The small readers at the end each test the JSON kind and
 * range of one value and throw through Fail.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using MekanCompanion.App.Scripting;
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.App;

public sealed partial class NetworkFile
{
    /// <summary>
    /// The largest number a 16-bit TCP or UDP port can hold.
    /// </summary>
    private const int MAX_PORT = 65535;

    /// <summary>The kinds of connection a file may configure, by the name it uses for them.</summary>
    private static readonly Dictionary<string, Func<IPConnection>> Kinds = new(StringComparer.Ordinal)
    {
        ["ip"] = () => new IPConnection(),
        ["text"] = () => new IPTextConnection(),
        ["imu"] = () => new IPImuConnection(),
        ["console"] = () => new ConsoleConnection(),
    };

    /// <summary>
    /// Settings open to connections of whatever kind, written straight to the object being read.
    /// Names match by exact case, so "ipport" is refused. The keys also feed the error text, so a
    /// new entry is listed there by itself.
    /// </summary>
    private static readonly Dictionary<string, Action<NetworkFile, Field, IPConnection>> ConnectionFields = new(StringComparer.Ordinal)
    {
        ["connectionType"] = (f, v, c) => c.connectionType = f.Text(v),
        ["cloneOnConnect"] = (f, v, c) => c.cloneOnConnect = f.Flag(v),
        ["ipAddress"] = (f, v, c) => c.ipAddress = f.Text(v),
        ["ipPort"] = (f, v, c) => c.ipPort = f.Port(v),
        ["noDelay"] = (f, v, c) => c.noDelay = f.Flag(v),
        ["keepAlive"] = (f, v, c) => c.keepAlive = f.Flag(v),
        ["inbound"] = (f, v, c) => c.inbound = f.Flag(v),
        ["udpOnly"] = (f, v, c) => c.udpOnly = f.Flag(v),
        ["udpPort"] = (f, v, c) => c.udpPort = f.Port(v),
        ["resetOnHbTimeout"] = (f, v, c) => c.resetOnHbTimeout = f.Flag(v),
        ["hbInTime"] = (f, v, c) => c.hbInTime = f.Seconds(v),
        ["hbOutTime"] = (f, v, c) => c.hbOutTime = f.Seconds(v),
        ["hbMsg"] = (f, v, c) => c.hbMsg = f.Hex(v),
    };

    /// <summary>
    /// Kept apart because these need an IPTextConnection; ReadConnection checks the type before it
    /// runs one.
    /// </summary>
    private static readonly Dictionary<string, Action<NetworkFile, Field, IPTextConnection>> TextFields = new(StringComparer.Ordinal)
    {
        ["inSeparator"] = (f, v, c) => c.inSeparator = f.Text(v),
        ["outSeparator"] = (f, v, c) => c.outSeparator = f.Text(v),
        ["inputNewlineSep"] = (f, v, c) => c.inputNewlineSep = f.Flag(v),
        ["outputNewline"] = (f, v, c) => c.outputNewline = f.Flag(v),
    };

    /// <summary>
    /// Each entry works in two steps: it reads and checks the value now, then returns an action
    /// that sets it on a protocol later. A "listenPort" of 70000 thus fails while the file is read,
    /// before any action for it exists.
    /// </summary>
    private static readonly Dictionary<string, Func<NetworkFile, Field, Action<IPProtocol>>> ProtocolFields = new(StringComparer.Ordinal)
    {
        ["listenPort"] = (f, v) =>
        {
            var n = f.ListenPort(v);
            return p => p.listenPort = n;
        },
        ["udpReceivePort"] = (f, v) =>
        {
            var n = f.ListenPort(v);
            return p => p.udpReceivePort = n;
        },
        ["listenAddress"] = (f, v) =>
        {
            var a = f.Address(v);
            return p => p.listenAddress = a;
        },
        ["debugNet"] = (f, v) =>
        {
            var b = f.Flag(v);
            return p => p.debugNet = b;
        },

        // The peer search's own port and addresses.
        ["searchPort"] = (f, v) =>
        {
            // Read with Port, not ListenPort, so the -1 that "listenPort" accepts is refused here.
            var n = f.Port(v);
            return p => p.ipSearch.port = n;
        },
        ["searchBroadcastAddress"] = (f, v) =>
        {
            var a = f.Address(v);
            return p => p.ipSearch.broadcastAddress = a;
        },
        ["searchListenAddress"] = (f, v) =>
        {
            var a = f.Address(v);
            return p => p.ipSearch.listenAddress = a;
        },
        ["searchProbeAddress"] = (f, v) =>
        {
            var a = f.Address(v);
            return p => p.ipSearch.probeAddress = a;
        },
    };

    private void ReadProtocol(List<Field> fields)
    {
        foreach (var f in fields)
        {
            // Handled outside the table because it sets a field of this object, not of the
            // protocol.
            if (f.Name == "enabled")
            {
                enabled = Flag(f);
            }
            else if (ProtocolFields.TryGetValue(f.Name, out var read))
            {
                // Once true it stays true, whatever fields follow. Only these two names count;
                // "udpReceivePort" does not.
                setsListener |= f.Name is "listenPort" or "listenAddress";
                protocolSettings.Add(read(this, f));
            }
            else
            {
                throw Fail(f, "is not an IP setting (those are \"enabled\", " + Quote(ProtocolFields.Keys) + ")");
            }
        }
    }

    /// <summary>
    /// Picks out "kind", "Name" and "node" first, wherever they stand, because the kind decides
    /// which object the other fields are written to. The caller passes the same name set for each
    /// connection to keep names unique. A missing field has no place of its own, so those errors
    /// point at the connection's start.
    /// </summary>
    private IPConnection ReadConnection(List<Field> fields, string where, long start, IReadOnlyList<PlayNode> nodes, HashSet<string> names)
    {
        var kind = fields.Find(f => f.Name == "kind") ?? throw Fail(start, where, "has no \"kind\" (one of " + Quote(Kinds.Keys) + ")");
        var make = Kinds.GetValueOrDefault(Text(kind)) ?? throw Fail(kind, "must be one of " + Quote(Kinds.Keys) + ", not \"" + Text(kind) + "\"");
        var c = make();
        var name = fields.Find(f => f.Name == "Name") ?? throw Fail(start, where, "has no \"Name\"");
        c.Name = Text(name);
        // Add both records the name and reports a repeat. The length is tested first, so an empty
        // name is never recorded.
        if (c.Name.Length == 0 || !names.Add(c.Name))
        {
            throw Fail(name, c.Name.Length == 0 ? "must not be empty" : "\"" + c.Name + "\" is already the name of another connection");
        }

        // A console's lines go to the console, not to a node: it needs none.
        var node = fields.Find(f => f.Name == "node");
        if (node is null && c is not ConsoleConnection)
        {
            throw Fail(start, where, "has no \"node\" (one of " + Quote(nodes.Select(n => n.name)) + ")");
        }

        if (node is not null)
        {
            // Optional for a console, but a node that is given must exist. An unknown name finds
            // no node, gives null and ends in the error.
            c.nodeType = nodes.FirstOrDefault(n => n.name == Text(node))?.nodeType
                ?? throw Fail(node, "must name a play node (" + Quote(nodes.Select(n => n.name)) + "), not \"" + Text(node) + "\"");
        }

        foreach (var f in fields)
        {
            if (f.Name is "kind" or "Name" or "node")
            {
                continue;
            }

            if (ConnectionFields.TryGetValue(f.Name, out var set))
            {
                set(this, f, c);
            }
            else if (TextFields.TryGetValue(f.Name, out var setText))
            {
                // Tested before the cast below, so a console gets this message and not the one
                // about "text" connections.
                if (c is ConsoleConnection)
                {
                    throw Fail(f, "is not a setting of a console (its commands are lines)");
                }

                // The cast is an argument, so it is evaluated before the value is read:
                // "inSeparator": 5 on an "ip" connection reports the wrong kind, not the wrong
                // value.
                setText(this, f, c as IPTextConnection ?? throw Fail(f, "is a setting of \"text\" connections only"));
            }
            else
            {
                throw Fail(f, "is not a connection setting (those are \"kind\", \"Name\", \"node\", "
                    + Quote(ConnectionFields.Keys.Concat(TextFields.Keys)) + ")");
            }
        }

        // Runs after the loop because its rules compare fields that may come in any order.
        Check(c, fields, where, start);
        return c;
    }

    /// <summary>What a connection needs to work at all, so a file that cannot is refused at once.</summary>
    private void Check(IPConnection c, List<Field> fields, string where, long start)
    {
        Field? Get(string n) => fields.Find(f => f.Name == n);
        if (c.ipAddress.Length == 0)
        {
            throw Fail(start, where, "has no \"ipAddress\" (an address, or for an inbound connection a pattern such as 127.0.0.*)");
        }

        // Counts the parts only: "127.0.*" has three and is refused.
        if (c.inbound && c.ipAddress.Split('.').Length != 4)
        {
            throw Fail(Get("ipAddress")!, "must be a pattern of four parts, each a number or *, such as 127.0.0.*");
        }

        // Port accepts 0, but here 0 means no port, so an outgoing connection with "ipPort": 0 is
        // refused unless it is UDP only.
        if (!c.inbound && !c.udpOnly && c.ipPort == 0)
        {
            throw Fail(start, where, "connects out, so it needs an \"ipPort\" (or \"inbound\": true, or \"udpOnly\": true)");
        }

        // With both parts wrong, "inbound" is the one reported. The prefix includes its dot, so
        // 127.*.*.* passes and 12*.0.0.1 does not.
        if (c is ConsoleConnection && (!c.inbound || !c.ipAddress.StartsWith("127.", StringComparison.Ordinal)))
        {
            // Every field a console has by default is safe, so a bad one was written in the file.
            throw c.inbound
                ? Fail(Get("ipAddress")!, "of a console must be a pattern of this computer's addresses, 127.x.x.x, such as 127.0.0.*")
                : Fail(Get("inbound")!, "of a console must be true: a console takes peers, it does not connect out");
        }

        if (c.cloneOnConnect && !c.inbound)
        {
            throw Fail(Get("cloneOnConnect")!, "only works on an inbound connection");
        }
    }

    /// <summary>
    /// A JSON null, number or flag is refused, but an empty text passes; callers that need content,
    /// as for "Name" and "ipAddress", test the length themselves.
    /// </summary>
    private string Text(Field f) =>
        f.Value.ValueKind == JsonValueKind.String ? f.Value.GetString()! : throw Fail(f, "must be a text in quotes");

    private bool Flag(Field f) => f.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(f, "must be true or false"),
    };

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a value that is not a number.
    /// Fractions such as 80.5 fail the conversion; 65535 passes and 65536 does not.
    /// </summary>
    private int Port(Field f) =>
        f.Value.ValueKind == JsonValueKind.Number && f.Value.TryGetInt32(out var n) && n is >= 0 and <= MAX_PORT
            ? n
            : throw Fail(f, "must be a port number from 0 to " + MAX_PORT);

    private int ListenPort(Field f) =>
        f.Value.ValueKind == JsonValueKind.Number && f.Value.TryGetInt32(out var n) && n is >= IPProtocol.ANY_PORT and <= MAX_PORT
            ? n
            : throw Fail(f, "must be a port number from 0 (off) to " + MAX_PORT + ", or -1 for a free port the system picks");

    /// <summary>
    /// The upper bound keeps the cast finite: 1e39 fits a double but would become infinity as a
    /// float, so it is refused.
    /// </summary>
    private float Seconds(Field f) =>
        f.Value.ValueKind == JsonValueKind.Number && f.Value.TryGetDouble(out var s) && s is >= 0 and <= float.MaxValue
            ? (float)s
            : throw Fail(f, "must be a number of seconds, 0 or more");

    private string Address(Field f)
    {
        var text = Text(f);
        return IPAddress.TryParse(text, out var a) && a.AddressFamily == AddressFamily.InterNetwork && text.Split('.').Length == 4
            ? text
            : throw Fail(f, "must be a dotted IPv4 address such as 127.0.0.1 (0.0.0.0 listens on every network), not \"" + text + "\"");
    }

    private byte[] Hex(Field f)
    {
        // Spaces may separate the bytes: "0A ff" becomes 0Aff and gives 10 and 255. Letter case
        // does not matter, and an empty text gives an empty array.
        var text = Text(f).Replace(" ", string.Empty, StringComparison.Ordinal);
        try
        {
            return Convert.FromHexString(text);
        }
        catch (FormatException)
        {
            // An odd number of digits or a character that is not hexadecimal ends up here, so the
            // user gets an error tied to the field, not a bare format exception.
            throw Fail(f, "must be bytes in hexadecimal, two digits each, such as \"02000100\"");
        }
    }
}
