/*
 * Tests the JSON network file from text to live settings: NetworkFile.Parse or Load checks it, and
 * ApplyTo then puts the result on a network manager, where the tests read it back. Valid files are
 * compared field by field with the IP protocol and the connection lists. Invalid ones must raise a
 * NetworkFileException that names the file, the line and the field. Parsing needs the app's play
 * nodes and the connection names already in use, because entries refer to the former and must not
 * repeat the latter.
 */
using System.Text;
using MekanCompanion.App;
using MekanCompanion.Core;
using MekanCompanion.Ip;
using MekanCompanion.Tests.Core;

namespace MekanCompanion.Tests.App;

public sealed class NetworkFileTests
{
    /// <summary>
    /// Here "net.json" is only the label that error messages begin with; nothing is read from disk.
    /// The names in use include "Mekan0", on which one of the bad files relies.
    /// </summary>
    private static NetworkFile Parse(string json) =>
        NetworkFile.Parse(Encoding.UTF8.GetBytes(json), "net.json", AppNetwork.Nodes(), AppNetwork.ConnectionNames());

    /// <summary>
    /// Climbs from the folder the tests run in until a folder contains the relative path, so it
    /// does not depend on how deep the build output lies. Above the root the parent is null, the
    /// loop ends and the exception names the file sought.
    /// </summary>
    private static string RepoFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, relative)))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new FileNotFoundException(relative), relative);
    }

    [Fact]
    public void TheReadmeExampleConfiguresTheIPProtocolAndBothKindsOfConnection()
    {
        var example = File.ReadAllText(RepoFile("examples/network.json"));
        var readme = File.ReadAllText(RepoFile("README.md"));
        // The README shows the example as an indented block, so four spaces go before each line
        // that is not empty and the trailing newline is dropped. Changing one of the two files
        // without the other fails here.
        Assert.Contains(string.Join('\n', example.TrimEnd().Split('\n').Select(l => l.Length == 0 ? l : "    " + l)), readme, StringComparison.Ordinal);

        var file = NetworkFile.Load(RepoFile("examples/network.json"), AppNetwork.Nodes(), AppNetwork.ConnectionNames());
        using var fx = new NetworkFixture();
        file.ApplyTo(fx.Manager);

        Assert.True(fx.Manager.ipProto.enabled);
        Assert.Equal((8888, "127.0.0.1", 0), (fx.Manager.ipProto.listenPort, fx.Manager.ipProto.listenAddress, fx.Manager.ipProto.udpReceivePort));
        var console = Assert.Single(fx.Manager.textConnections);
        Assert.Equal(("Console", NodeType.NODE_FIGURE, true, "127.0.0.*", true), (console.Name, console.nodeType, console.inbound, console.ipAddress, console.cloneOnConnect));
        var peer = Assert.Single(fx.Manager.ipConnections);
        Assert.Equal(("Peer", "127.0.0.1", 9000, 1f), (peer.Name, peer.ipAddress, peer.ipPort, peer.hbOutTime));
        Assert.Equal([2, 0, 1, 0], peer.hbMsg);
    }

    [Fact]
    public void EveryFieldIsReadByItsName()
    {
        // In a raw string the backslash of "\n" reaches the parser untouched, so it is JSON that
        // turns it into a newline. The comment and the trailing commas are part of the test too,
        // as strict JSON would refuse them.
        var file = Parse("""
            {
              // Comments and trailing commas are allowed.
              "ip": { "enabled": true, "listenPort": -1, "udpReceivePort": 7000, "listenAddress": "0.0.0.0", "debugNet": true,
                "searchPort": 9051, "searchBroadcastAddress": "127.255.255.255", "searchListenAddress": "127.255.255.255", "searchProbeAddress": "127.0.0.1" },
              "connections": [
                { "kind": "text", "Name": "T", "node": "Toys", "connectionType": "console", "inbound": true, "ipAddress": "127.0.*.*",
                  "noDelay": true, "keepAlive": true, "resetOnHbTimeout": true, "hbInTime": 2.5, "hbOutTime": 0, "hbMsg": "01 02",
                  "inSeparator": ";", "outSeparator": "\n", "inputNewlineSep": false, "outputNewline": true, },
                { "kind": "ip", "Name": "U", "node": "Toys", "udpOnly": true, "udpPort": 9, "ipAddress": "127.0.0.1" },
                { "kind": "imu", "Name": "Board", "node": "Motion", "ipAddress": "127.0.0.1", "ipPort": 5005 },
              ],
            }
            """);
        using var fx = new NetworkFixture();
        // The kind decides which list of the manager receives an entry: "text", "ip" and "imu"
        // each have their own, so index 0 below is the first of its kind and not of the file.
        file.ApplyTo(fx.Manager);

        var p = fx.Manager.ipProto;
        // The file's listenPort of -1 is accepted and means ANY_PORT, although it lies outside the
        // range of port numbers.
        Assert.Equal((IPProtocol.ANY_PORT, 7000, "0.0.0.0", true), (p.listenPort, p.udpReceivePort, p.listenAddress, p.debugNet));
        var s = p.ipSearch;
        Assert.Equal((9051, "127.255.255.255", "127.255.255.255", "127.0.0.1"), (s.port, s.broadcastAddress, s.listenAddress, s.probeAddress));
        var t = fx.Manager.textConnections[0];
        Assert.Equal(("console", true, true, true, 2.5f, 0f), (t.connectionType, t.noDelay, t.keepAlive, t.resetOnHbTimeout, t.hbInTime, t.hbOutTime));
        Assert.Equal((";", "\n", false, true), (t.inSeparator, t.outSeparator, t.inputNewlineSep, t.outputNewline));
        // The heartbeat is written as hexadecimal with a space between bytes, so "01 02" becomes
        // the two bytes 1 and 2.
        Assert.Equal([1, 2], t.hbMsg);
        var u = fx.Manager.ipConnections[0];
        // This entry connects out without an ipPort, which is allowed because it is UDP only and
        // gives a udpPort. The same omission without udpOnly is one of the refused files below.
        Assert.Equal((true, 9), (u.udpOnly, u.udpPort));
        var imu = Assert.IsType<IPImuConnection>(Assert.Single(fx.Manager.imuConnections));
        Assert.Equal(("Board", AppNetwork.MOTION_NODE_TYPE, 5005), (imu.Name, imu.nodeType, imu.ipPort));
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        // Name, file, what the message must say.
        { "not JSON", "{\n  \"ip\": {\n    \"listenPort\" 8888 }\n}", "net.json line 3: this is not valid JSON" },
        { "not an object", "[1]", "line 1: the file must hold one JSON object" },
        { "unknown top-level key", "{\n\"ips\": {}}", "line 2: ips is not a setting of the network file" },
        { "unknown IP setting", "{\"ip\": {\n\"listenPorts\": 1}}", "line 2: ip.listenPorts is not an IP setting" },
        { "port out of range", "{\"ip\": {\n\n\"listenPort\": 70000}}", "line 3: ip.listenPort must be a port number" },
        { "address not IPv4", "{\"ip\": {\"listenAddress\": \"localhost\"}}", "ip.listenAddress must be a dotted IPv4 address" },
        { "no kind", "{\"connections\": [\n{\"Name\": \"A\"}]}", "line 2: connections[0] has no \"kind\"" },
        { "unknown kind", "{\"connections\": [{\"kind\": \"tcp\", \"Name\": \"A\"}]}", "connections[0].kind must be one of \"ip\", \"text\", \"imu\", \"console\"" },
        { "console open to other computers", "{\"connections\": [{\"kind\": \"console\", \"Name\": \"C\",\n \"ipAddress\": \"192.168.*.*\"}]}", "line 2: connections[0].ipAddress of a console must be a pattern of this computer's addresses" },
        { "console connecting out", "{\"connections\": [{\"kind\": \"console\", \"Name\": \"C\", \"inbound\": false, \"ipPort\": 9}]}", "connections[0].inbound of a console must be true" },
        { "console with separators", "{\"connections\": [{\"kind\": \"console\", \"Name\": \"C\", \"outSeparator\": \"!\"}]}", "connections[0].outSeparator is not a setting of a console" },
        { "no name", "{\"connections\": [{\"kind\": \"ip\"}]}", "connections[0] has no \"Name\"" },
        { "name taken by the app", "{\"connections\": [{\"kind\": \"ip\", \"Name\": \"Mekan0\"}]}", "\"Mekan0\" is already the name of another connection" },
        { "unknown node", "{\"connections\": [{\"kind\": \"ip\", \"Name\": \"A\", \"node\": \"Robots\"}]}", "connections[0].node must name a play node (\"Toys\", \"Motion\")" },
        { "wrong type", "{\"connections\": [{\"kind\": \"ip\", \"Name\": \"A\", \"node\": \"Toys\",\n \"inbound\": \"yes\"}]}", "line 2: connections[0].inbound must be true or false" },
        { "bad hex", "{\"connections\": [{\"kind\": \"ip\", \"Name\": \"A\", \"node\": \"Toys\", \"hbMsg\": \"0G\"}]}", "connections[0].hbMsg must be bytes in hexadecimal" },
        { "text setting on ip", "{\"connections\": [{\"kind\": \"ip\", \"Name\": \"A\", \"node\": \"Toys\", \"inSeparator\": \";\"}]}", "connections[0].inSeparator is a setting of \"text\" connections only" },
        { "misspelt field", "{\"connections\": [{\"kind\": \"ip\", \"Name\": \"A\", \"node\": \"Toys\", \"ipaddress\": \"x\"}]}", "connections[0].ipaddress is not a connection setting" },
        { "outbound without port", "{\"connections\": [{\"kind\": \"ip\", \"Name\": \"A\", \"node\": \"Toys\", \"ipAddress\": \"127.0.0.1\"}]}", "connections[0] connects out, so it needs an \"ipPort\"" },
        { "pattern of three parts", "{\"connections\": [{\"kind\": \"text\", \"Name\": \"A\", \"node\": \"Toys\", \"inbound\": true, \"ipAddress\": \"127.0.*\"}]}", "connections[0].ipAddress must be a pattern of four parts" },
        { "duplicate field", "{\"connections\": [{\"kind\": \"ip\",\n \"kind\": \"ip\"}]}", "line 2: connections[0].kind is given twice" },
        {
            "second connection repeats the first's name",
            "{\"connections\": [{\"kind\": \"text\", \"Name\": \"A\", \"node\": \"Toys\", \"inbound\": true, \"ipAddress\": \"127.0.0.*\"},\n"
                + "{\"kind\": \"text\", \"Name\": \"A\", \"node\": \"Toys\", \"inbound\": true, \"ipAddress\": \"127.0.0.*\"}]}",
            "line 2: connections[1].Name \"A\" is already the name of another connection"
        },
    };

    [Fact]
    public void AConsoleEntryNeedsOnlyItsKindAndNameAndTakesThisComputerOnly()
    {
        // The entry gives no node, direction or address; the values expected below are the
        // defaults for a console, including the pattern that admits this computer's addresses
        // only.
        var file = Parse("""{ "ip": { "listenPort": 7000 }, "connections": [ { "kind": "console", "Name": "Scripts" } ] }""");
        using var fx = new NetworkFixture();
        file.ApplyTo(fx.Manager);

        // A console has its own class but is kept among the text connections.
        var console = Assert.IsType<MekanCompanion.App.Scripting.ConsoleConnection>(Assert.Single(fx.Manager.textConnections));
        Assert.Equal(("Scripts", true, true, "127.0.0.*"), (console.Name, console.inbound, console.cloneOnConnect, console.ipAddress));
        // Giving listenPort sets this flag, while a file with only udpReceivePort leaves it false.
        Assert.True(file.setsListener);
        Assert.False(Parse("""{ "ip": { "udpReceivePort": 0 } }""").setsListener);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsRefusedWithTheLineAndTheField(string name, string json, string message)
    {
        var e = Assert.Throws<NetworkFileException>(() => Parse(json));
        // The expected text is only part of the message, so a row may leave out the line number or
        // the end of the sentence.
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // Holds for rows that expect no particular line too: every refusal of a file's content has
        // to give one.
        Assert.StartsWith("net.json line ", e.Message, StringComparison.Ordinal);
        // The name serves only to tell the cases apart in the test results; the discard marks it
        // as deliberately unused.
        _ = name;
    }

    [Fact]
    public void AMissingFileSaysSo()
    {
        // A file that cannot be opened raises the same exception type as a bad one, with the path
        // in place of a line number, since there is no content to point at.
        var e = Assert.Throws<NetworkFileException>(() => NetworkFile.Load("/nonexistent/net.json", AppNetwork.Nodes(), []));
        Assert.Contains("/nonexistent/net.json: cannot be read", e.Message, StringComparison.Ordinal);
    }
}
