using System.Globalization;
using System.Text;
using MekanCompanion.Ble;
using MekanCompanion.Platform;

namespace MekanCompanion.Toy;

/// <summary>
/// A device reached over a BLE link, with a plain text command encoding and smoothed signal strength.
/// </summary>
public class BTBLEDevice : BTDevice
{
    /// <summary>Smoothed signal strength; 0 until the first reading.</summary>
    public float curRssi;

    public override void setLED(int r, int g, int b) =>
        SendText(string.Create(CultureInfo.InvariantCulture, $"C{b},{g},{r}!"));

    public override void setMotor(int strength) =>
        SendText(string.Create(CultureInfo.InvariantCulture, $"M{strength}!"));

    public override void enableAccel(bool enable)
    {
        SendText(enable ? "A10!" : "A0!");
        curShake = 0;
    }

    public override void stop(bool stopAccel)
    {
        setMotor(0);
        setLED(0, 0, 0);
        if (stopAccel)
        {
            enableAccel(false);
        }
    }

    /// <summary>
    /// Folds the link's last signal reading into the smoothed strength, asks for a fresh reading and
    /// returns the strength truncated toward zero; 0 for a link that is not BLE.
    /// </summary>
    public override int rssi()
    {
        if (c is not BLEConnection ble)
        {
            return 0;
        }

        var s = ble.rssi;
        curRssi = curRssi == 0 ? s : (0.7f * curRssi) + (0.3f * s);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Got rssi val of {s} set to {curRssi}"));
        ble.readRssi();
        return (int)curRssi;
    }

    private void SendText(string text) => c?.sendPacket(Encoding.UTF8.GetBytes(text), 0);
}
