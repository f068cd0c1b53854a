using System.Globalization;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Toy;

/// <summary>
/// A connected toy as the screens see it: the state every toy shares (battery, button, shake) and
/// the process-wide pairing identity. Commands go out through the wrapped connection.
/// </summary>
public abstract class BTDevice
{
    public const int INITIALIZATION_STATE_READY = 0;

    private static Guid IdentifyingGUID = Guid.Empty;

    /// <summary>The wrapped connection; every command goes out through it.</summary>
    public Connection? c;

    /// <summary>Last shake strength; cleared whenever the accelerometer is switched.</summary>
    public float curShake;

    public int initializationState;

    public DeviceBatteryStatus batteryStatus = DeviceBatteryStatus.DBS_UNKNOWN;

    public int batteryLevel;

    public int batterySeconds;

    private bool button;

    /// <summary>
    /// The identity this app pairs with; made on first read and kept for the run (nothing stores it,
    /// so each run has its own unless a caller sets one).
    /// </summary>
    public static Guid PairingGUID
    {
        get
        {
            if (IdentifyingGUID == Guid.Empty)
            {
                IdentifyingGUID = Guid.NewGuid();
            }

            return IdentifyingGUID;
        }

        set => IdentifyingGUID = value;
    }

    public bool isButtonSet => button;

    /// <summary>Gestures are not detected on these devices.</summary>
    public int curGesture => -1;

    /// <summary>Steps are not counted on these devices.</summary>
    public int stepCount => 0;

    public bool shook
    {
        set => curShake = value ? 20.0f : 9.8f;
    }

    public float shake
    {
        get => curShake;
        set
        {
            Log.Info("Set shake to " + value.ToString(CultureInfo.InvariantCulture));
            curShake = value;
        }
    }

    /// <summary>The device for <paramref name="conn"/>: a toy for a BLE connection, none for anything else.</summary>
    public static ToyDevice? wrapConnection(Connection? conn)
    {
        if (conn is not BLEConnection)
        {
            return null;
        }

        return new ToyDevice { c = conn };
    }

    public virtual float init() => 0f;

    public abstract void setLED(int r, int g, int b);

    public abstract void setMotor(int strength);

    public abstract void stop(bool stopAccel);

    public abstract void enableAccel(bool enable);

    public abstract int rssi();

    public virtual void playAudio(byte[] audioIds, byte toVol, int rampMillis, int breakMillis)
    {
    }

    public void setButton() => button = true;

    public void resetButton() => button = false;

    public bool didShake(float threshold) => curShake > threshold;

    public void batteryUpdate(DeviceBatteryStatus bStatus, int bLevel, int bSeconds)
    {
        batteryStatus = bStatus;
        batteryLevel = bLevel;
        batterySeconds = bSeconds;
    }

    public void enableGesture(int gestureId, bool enable)
    {
    }

    public bool gestureDetected(int gestureId, float shakeThresh) => false;

    public void startSteps()
    {
    }

    public void endSteps()
    {
    }

    public void addSteps(int amount)
    {
    }

    public void handleImuSensorMsg(ImuSensorMessage s)
    {
    }
}
