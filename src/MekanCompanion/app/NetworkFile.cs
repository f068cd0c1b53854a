using System.Text;
using System.Text.Json;
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.App;

/// <summary>
/// The network configuration a user gives with <c>--network FILE</c>: the IP protocol's settings
/// and IP connections, by the field names of the networking layer, added to the app's own
/// configuration. It is read and checked whole before anything is applied, so a bad file changes
/// nothing; its errors name the line and the field.
/// </summary>
public sealed partial class NetworkFile
{
    private readonly List<Action<IPProtocol>> protocolSettings = [];
    private readonly List<IPConnection> connections = [];
    private readonly string source;
    private readonly byte[] json;
    private readonly int[] lineStarts;

    private NetworkFile(string source, byte[] json)
    {
        this.source = source;
        this.json = json;
        lineStarts = [0, .. json.Select((b, i) => (b, i)).Where(x => x.b == (byte)'\n').Select(x => x.i + 1)];
    }

    /// <summary>Whether the file turns the IP protocol on (it does unless it says <c>"enabled": false</c>).</summary>
    public bool enabled { get; private set; } = true;

    /// <summary>Whether the file sets the listener's port or address (which a <c>--console</c> port would contradict).</summary>
    public bool setsListener { get; private set; }

    /// <summary>The connections the file configures, not yet attached to anything.</summary>
    public IReadOnlyList<IPConnection> Connections => connections;

    /// <summary>Reads and checks <paramref name="path"/> against the app's nodes and the names its connections already use.</summary>
    public static NetworkFile Load(string path, IReadOnlyList<PlayNode> nodes, IReadOnlyCollection<string> takenNames)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new NetworkFileException(path + ": cannot be read: " + e.Message, e);
        }

        return Parse(bytes, path, nodes, takenNames);
    }

    /// <summary>Reads and checks the JSON text of a network file named <paramref name="source"/> in messages.</summary>
    public static NetworkFile Parse(byte[] json, string source, IReadOnlyList<PlayNode> nodes, IReadOnlyCollection<string> takenNames)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(nodes);
        ArgumentNullException.ThrowIfNull(takenNames);
        var file = new NetworkFile(source, json);
        file.Read(nodes, takenNames);
        return file;
    }

    /// <summary>Adds the file's settings and connections to the manager's configuration; call before it starts.</summary>
    public void ApplyTo(NetworkManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.ipProto.enabled = enabled;
        foreach (var apply in protocolSettings)
        {
            apply(manager.ipProto);
        }

        foreach (var c in connections)
        {
            if (c is IPTextConnection t)
            {
                manager.textConnections.Add(t);
            }
            else if (c is IPImuConnection)
            {
                manager.imuConnections.Add(c);
            }
            else
            {
                manager.ipConnections.Add(c);
            }
        }
    }

    private void Read(IReadOnlyList<PlayNode> nodes, IReadOnlyCollection<string> takenNames)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw Fail(reader.TokenStartIndex, "the file", "must hold one JSON object, { ... }");
            }

            var names = new HashSet<string>(takenNames, StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var at = reader.TokenStartIndex;
                var name = reader.GetString()!;
                reader.Read();
                switch (name)
                {
                    case "ip":
                        ReadProtocol(ReadFields(ref reader, "ip"));
                        break;
                    case "connections":
                        if (reader.TokenType != JsonTokenType.StartArray)
                        {
                            throw Fail(reader.TokenStartIndex, "connections", "must be a list, [ ... ]");
                        }

                        for (var i = 0; reader.Read() && reader.TokenType != JsonTokenType.EndArray; i++)
                        {
                            var where = "connections[" + i + "]";
                            var start = reader.TokenStartIndex;
                            var fields = ReadFields(ref reader, where);
                            connections.Add(ReadConnection(fields, where, start, nodes, names));
                        }

                        break;
                    default:
                        throw Fail(at, name, "is not a setting of the network file (it holds \"ip\" and \"connections\")");
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                throw Fail(reader.TokenStartIndex, "the file", "has something after its object");
            }
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var reason = e.Message.Split(" LineNumber:", 2)[0].Split(" Path:", 2)[0].TrimEnd();
            throw new NetworkFileException(source + " line " + line + ": this is not valid JSON: " + reason, e);
        }
    }

    /// <summary>The properties of the object at the reader, each with the line it starts on.</summary>
    private List<Field> ReadFields(ref Utf8JsonReader reader, string where)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw Fail(reader.TokenStartIndex, where, "must be an object, { ... }");
        }

        var fields = new List<Field>();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var at = reader.TokenStartIndex;
            var name = reader.GetString()!;
            reader.Read();
            if (fields.Any(f => f.Name == name))
            {
                throw Fail(at, where + "." + name, "is given twice");
            }

            fields.Add(new Field(name, where + "." + name, JsonElement.ParseValue(ref reader), at));
        }

        return fields;
    }

    private NetworkFileException Fail(long byteIndex, string field, string problem)
    {
        var line = Array.BinarySearch(lineStarts, (int)byteIndex);
        line = line >= 0 ? line + 1 : ~line;
        return new NetworkFileException(source + " line " + line + ": " + field + " " + problem);
    }

    private NetworkFileException Fail(Field f, string problem) => Fail(f.At, f.Path, problem);

    /// <summary>One property of an object in the file.</summary>
    private sealed record Field(string Name, string Path, JsonElement Value, long At);

    private static string Quote(IEnumerable<string> names) =>
        new StringBuilder().AppendJoin(", ", names.Select(n => "\"" + n + "\"")).ToString();
}
