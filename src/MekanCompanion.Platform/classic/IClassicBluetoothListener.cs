namespace MekanCompanion.Platform.Classic;

/// <summary>
/// What the classic Bluetooth plugin calls on the app, on the plugin's own thread: messages about
/// the link (found, connected, lost, what went wrong), and the texts the device sent.
/// </summary>
public interface IClassicBluetoothListener
{
    /// <summary>A message about the link, worded for a person.</summary>
    void bleMessageHandler(string message);

    /// <summary>A text the device sent (a line, without its line end).</summary>
    void bleDataHandler(string data);
}
