namespace MekanCompanion.Playroom;

/// <summary>How the simulated BLE plugin hands its callbacks to the app.</summary>
public enum BleDelivery
{
    /// <summary>Through the listener, on the plugin's own thread.</summary>
    Listener,

    /// <summary>As engine messages to the receiver object, handled on the frame thread.</summary>
    EngineMessages,
}
