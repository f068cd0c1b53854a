namespace MekanCompanion.Core;

/// <summary>A named logical endpoint; every live connection delivers into the queue of one node.</summary>
public sealed class PlayNode
{
    /// <summary>Slots of a node's queue; one always stays empty, so it holds 63 messages.</summary>
    public const int QUEUE_SLOTS = 64;

    /// <summary>Unique among nodes.</summary>
    public string name = string.Empty;

    /// <summary>Several nodes may share a tag and be addressed together.</summary>
    public string tag = string.Empty;

    public NodeType nodeType;

    /// <summary>When set, the network manager dispatches this node's queue every frame.</summary>
    public bool autoDispatch;

    private readonly PlayQueue _msgQ = new(QUEUE_SLOTS);

    public PlayQueue msgQ => _msgQ;

    public override string ToString() => name;
}
