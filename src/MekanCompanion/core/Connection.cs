namespace MekanCompanion.Core;

/// <summary>One link to one peer. The network manager holds every transport's links through this base.</summary>
public abstract class Connection
{
    public const int NUM_CTRS = 10;

    /// <summary>Unique among connections; receivers and lookups use it.</summary>
    public string Name = string.Empty;

    /// <summary>Label from configuration; sends can address every connection with a label.</summary>
    public string connectionType = string.Empty;

    public NodeType nodeType;

    /// <summary>A template: each matching peer gets a fresh copy.</summary>
    public bool cloneOnConnect;

    public bool ready = true;

    public bool Paired;

    protected internal Protocol? protocol;

    /// <summary>Messages received per second, newest second first.</summary>
    public int[] ctrs = new int[NUM_CTRS];

    public Protocol? proto => protocol;

    /// <summary>Frames and decodes received bytes; complete messages go to the network manager.</summary>
    public abstract void gotBytes(byte[] inBytes, int count);

    /// <summary>Renders and sends a message; false when it could not be handed to the transport.</summary>
    public abstract bool sendPacket(PlayMessage data, byte flags);

    /// <summary>Sends bytes as one packet; false when they could not be handed to the transport.</summary>
    public abstract bool sendPacket(byte[] data, byte flags);

    /// <summary>True when a send issued now would go out.</summary>
    public abstract bool maySend();

    public virtual bool Connected => false;

    public virtual string deviceName
    {
        get => Name;
        set { }
    }

    /// <summary>Shifts the per-second counters one second back.</summary>
    public void moveCtrs()
    {
        if (ctrs.Length == 0)
        {
            ctrs = new int[NUM_CTRS];
        }

        for (var i = ctrs.Length - 1; i > 0; i--)
        {
            ctrs[i] = ctrs[i - 1];
        }

        ctrs[0] = 0;
    }
}
