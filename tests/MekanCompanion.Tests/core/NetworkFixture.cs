using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Core;

/// <summary>
/// A fresh headless host with a network manager in its scene, IP slot taken by a recording
/// protocol and BLE switched off, so tests see only the fake links they configure.
/// </summary>
internal sealed class NetworkFixture : IDisposable
{
    private readonly ILogSink previousSink = Log.Sink;

    public NetworkFixture(Func<NetworkManager>? create = null)
    {
        NetworkManager.ResetForTests();
        Host = new HeadlessHost(Path.GetTempPath());
        Log.Sink = LogLines;
        Manager = create?.Invoke() ?? new NetworkManager();
        Manager.ipProto = Proto;
        Manager.bleProto.enabled = false;
        Host.Scene.Add(Manager);
    }

    public HeadlessHost Host { get; }

    public NetworkManager Manager { get; }

    public FakeProtocol Proto { get; } = new();

    public CapturingLogSink LogLines { get; } = new();

    public PlayNode Node(string name, NodeType type, string tag = "", bool autoDispatch = true)
    {
        var n = new PlayNode { name = name, nodeType = type, tag = tag, autoDispatch = autoDispatch };
        Manager.playNodes.Add(n);
        return n;
    }

    /// <summary>A configured link: in the manager's connection list once it starts.</summary>
    public T Configured<T>(T c)
        where T : Connection
    {
        Manager.otherConnections.Add(c);
        return c;
    }

    public FakeConnection Configured(string name, string label = "", NodeType type = NodeType.NODE_LOCAL, bool connected = false) =>
        Configured(new FakeConnection(name, label, type) { IsConnected = connected });

    /// <summary>Runs the first frame: creation work, start-up, one pass of per-frame work.</summary>
    public void Start() => Host.Step();

    public void Dispose()
    {
        Log.Sink = previousSink;
        NetworkManager.ResetForTests();
    }
}
