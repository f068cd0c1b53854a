namespace MekanCompanion.Tests.Ble;

/// <summary>How a plugin callback reaches the wrapper.</summary>
public enum BleRoute
{
    /// <summary>The listener object, called on a thread of the plugin's own.</summary>
    Listener,

    /// <summary>Engine messages to the network manager, handled on the frame thread.</summary>
    EngineMessages,
}
