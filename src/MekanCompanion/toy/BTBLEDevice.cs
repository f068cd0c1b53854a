using System.Globalization;
using System.Text;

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

    /// <summary>The smoothed signal strength of the link; 0 while the BLE link offers no reading.</summary>
    public override int rssi() => (int)curRssi;

    private void SendText(string text) => c?.sendPacket(Encoding.UTF8.GetBytes(text), 0);
}
