using MekanCompanion.Core;
using MekanCompanion.Ip;
using MekanCompanion.Tests.Core;

namespace MekanCompanion.Tests.Ip;

/// <summary>
/// A network manager with one node and a recording IP protocol, for driving IP connections by hand:
/// feed them bytes, step frames, read what reached the node's queue.
/// </summary>
internal sealed class LinkFixture : IDisposable
{
    public LinkFixture()
    {
        Node = Net.Node("Toys", NodeType.NODE_FIGURE);
        Net.Start();
    }

    public NetworkFixture Net { get; } = new();

    public PlayNode Node { get; }

    /// <summary>A connection taken on by the recording protocol and associated with the node, as if its link were made.</summary>
    public T Live<T>(T c)
        where T : IPConnection
    {
        c.Name = c.Name.Length == 0 ? "Link" : c.Name;
        c.nodeType = NodeType.NODE_FIGURE;
        c.init(Net.Proto);
        Net.Manager.addConnection(c, NodeType.NODE_FIGURE);
        return c;
    }

    /// <summary>Everything queued on the node so far, oldest first; the queue is left empty.</summary>
    public List<PlayMessage> Drain()
    {
        var list = new List<PlayMessage>();
        Node.msgQ.dequeueAll(list);
        return list;
    }

    public List<string> DrainTexts() => Drain().Select(m => ((OpaqueStringMessage)m).str).ToList();

    public void Dispose() => Net.Dispose();
}
