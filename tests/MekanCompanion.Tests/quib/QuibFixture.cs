/*
 * Builds the headless world the quib tests run in: a network manager with one play node, recording
 * connections, and a controller per quib bound to its connection by name. The network manager, the
 * log sink and the controller switches are static, so the constructor resets them and Dispose
 * restores the sink and resets the manager. A test must therefore dispose its fixture before
 * another one is built.
 */
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Quib;

namespace MekanCompanion.Tests.Quib;

/// <summary>A headless scene with a network manager holding recording quib slots and their controllers.</summary>
internal sealed class QuibFixture : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so this captures the sink that was
    /// active before the swap.
    /// </summary>
    private readonly ILogSink previousSink = Log.Sink;

    public QuibFixture(int quibs = 1, int seed = 1234, int mekans = 0)
    {
        NetworkManager.ResetForTests();
        // Tests may change these static switches, so each fixture starts with both on.
        QuibController.MotorsOn = true;
        QuibController.quibLEDs = true;
        Host = new HeadlessHost(Path.GetTempPath(), seed);
        Log.Sink = LogLines;
        var manager = new NetworkManager();
        manager.bleProto.enabled = false;
        manager.playNodes.Add(new PlayNode { name = "quibs", nodeType = NodeType.NODE_FIGURE, autoDispatch = true });
        Host.Scene.Add(manager);
        for (var i = 0; i < quibs; i++)
        {
            var conn = new RecordingBleConnection("Quib" + i) { nodeType = NodeType.NODE_FIGURE, connectionType = "quib" };
            manager.bleConnections.Add(conn);
            Connections.Add(conn);
            Controllers.Add(Host.Scene.Add(new QuibController("QuibController" + i, conn.Name)));
        }

        // Mekans get a connection only, without a controller.
        for (var i = 0; i < mekans; i++)
        {
            manager.bleConnections.Add(new RecordingBleConnection("Mekan" + i) { nodeType = NodeType.NODE_FIGURE, connectionType = "mekan" });
        }

        // The controllers get two frames to start and find their connections before a test uses
        // them.
        Host.Step();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogLines { get; } = new();

    public List<RecordingBleConnection> Connections { get; } = [];

    public List<QuibController> Controllers { get; } = [];

    public QuibController Quib => Controllers[0];

    public RecordingBleConnection Conn => Connections[0];

    /// <summary>Sound ids played on <paramref name="c"/>, in order.</summary>
    public static IEnumerable<int> Sounds(RecordingBleConnection c) =>
        c.Sent.Where(s => s.Bytes.Length == 10 && s.Bytes[2] == 0x06).Select(s => (int)s.Bytes[9]);

    public void Dispose()
    {
        Log.Sink = previousSink;
        NetworkManager.ResetForTests();
    }
}
