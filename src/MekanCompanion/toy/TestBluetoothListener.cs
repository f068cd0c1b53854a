using MekanCompanion.Platform;
using MekanCompanion.Platform.Classic;

namespace MekanCompanion.Toy;

/// <summary>
/// The app's listener for the classic Bluetooth plugin: it logs what the plugin says and hands it to
/// its <see cref="BTControl"/> on the frame thread, whatever thread the plugin called from.
/// </summary>
public sealed class TestBluetoothListener : IClassicBluetoothListener
{
    public TestBluetoothListener(BTControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        Control = control;
    }

    /// <summary>The control it reports to.</summary>
    public BTControl Control { get; }

    public void bleMessageHandler(string message)
    {
        Log.Info("Bluetooth message: " + message);
        Engine.RunOnFrameThread(() => Control.OnBluetoothMessage(message));
    }

    public void bleDataHandler(string data)
    {
        Log.Info("Bluetooth data: " + data);
        Engine.RunOnFrameThread(() => Control.OnBluetoothData(data));
    }
}
