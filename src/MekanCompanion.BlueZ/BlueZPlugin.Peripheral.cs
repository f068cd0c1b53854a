using MekanCompanion.Platform;

namespace MekanCompanion.BlueZ;

/// <summary>The peripheral role: the app's own advertised service.</summary>
public sealed partial class BlueZPlugin
{
    private int peripheralWarned;

    public void blePeripheralName(string name) => PeripheralUnsupported(nameof(blePeripheralName));

    public void bleCreateService(string uuid, bool primary) => PeripheralUnsupported(nameof(bleCreateService));

    public void bleRemoveService(string uuid) => PeripheralUnsupported(nameof(bleRemoveService));

    public void bleCreateCharacteristic(string uuid, int properties, int permissions, byte[]? data, int length) =>
        PeripheralUnsupported(nameof(bleCreateCharacteristic));

    public void bleRemoveCharacteristic(string uuid) => PeripheralUnsupported(nameof(bleRemoveCharacteristic));

    public void bleStartAdvertising() => PeripheralUnsupported(nameof(bleStartAdvertising));

    public void bleStopAdvertising() => PeripheralUnsupported(nameof(bleStopAdvertising));

    public void bleUpdateCharacteristicValue(string uuid, byte[] data) => PeripheralUnsupported(nameof(bleUpdateCharacteristicValue));

    private void RequirePeripheralRole() => PeripheralUnsupported("bleInitialize as peripheral");

    private static Task StopPeripheralAsync() => Task.CompletedTask;

    private static Task ResumePeripheralAsync() => Task.CompletedTask;

    private static void LosePeripheral()
    {
    }

    private void PeripheralUnsupported(string call)
    {
        Log.Warning("BlueZ: " + call + " is not supported here (central role only)");
        if (Interlocked.Exchange(ref peripheralWarned, 1) == 0)
        {
            pump.Add(BlueZText.Error(BlueZErrors.PERIPHERAL_UNSUPPORTED));
        }
    }
}
