namespace MekanCompanion.Core;

/// <summary>The manager of all links of one transport.</summary>
public abstract class Protocol
{
    /// <summary>When false the network manager neither starts, drives nor stops the protocol.</summary>
    public bool enabled = true;

    /// <summary>Adds a log line per packet sent and received.</summary>
    public bool debugNet;

    public bool debugNetwork => debugNet;

    /// <summary>Called once at start-up, after the connections were attached.</summary>
    public abstract void init();

    /// <summary>Called once at quit: stops scanning, listening and every link.</summary>
    public abstract void kill();

    /// <summary>Called once per frame on the frame thread.</summary>
    public abstract void takeTime();

    /// <summary>Tears down the link of <paramref name="conn"/> and frees it for a new peer.</summary>
    public abstract void reset(Connection conn);
}
