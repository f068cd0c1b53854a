using System.Globalization;
using System.Numerics;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Toy;

/// <summary>
/// The app side of one mekan link: binds to its named connection one frame after creation, wraps
/// it as a toy, learns the mekan's character from its answer to a ping, switches lights and motors
/// off when their timers run out and decodes the few frames a mekan (or a phone standing in for
/// one) sends. Frame thread only.
/// </summary>
public class DevController : ScreenObject
{
    public const int CHAR_T6V6 = 0x201;
    public const int CHAR_KX9 = 0x202;
    public const float KLOB_ACCEL_SCALAR = ToyDevice.TOY_ACCEL_SCALAR;
    public const int QUIB_MOTOR_BOB = 1;
    public const int QUIB_MOTOR_VIBE = 0;
    public const int QUIB_BOB_STRENGTH = 255;
    public const int QUIB_VIBE_STRENGTH = 100;

    /// <summary>The quib's whee sounds; kept beside the quib's table of the same name.</summary>
    public static readonly byte[] AuidoWheeeeeee = [75, 76, 77, 78];

    public static readonly string delim = "-";

    private const int CharacterField = 4;
    private const float IdentifyMotorSeconds = 2.2f;
    private const float IdentifyLightSeconds = 2.5f;

    /// <summary>The network manager connection this controller drives; set on the screen.</summary>
    public string connectionName;

    public Connection? conn;

    /// <summary>The toy wrapping <see cref="conn"/>; none when the connection is missing or not BLE.</summary>
    public ToyDevice? quibDevice;

    /// <summary>Frame time at which the lights go off; 0 = no timer.</summary>
    public float ledShutoffTime;

    /// <summary>Frame time at which motors 0 and 1 stop; 0 = no timer.</summary>
    public float motorShutoffTime;

    /// <summary>The mekan's character code, learned from its device name; 0 until then.</summary>
    public int theCharacter;

    /// <summary>Swaps bits 0 and 2 of a three-bit light mask.</summary>
    public byte[] altLEDMask = [0, 4, 2, 6, 1, 5, 3, 7];

    public bool useAltLEDMask;

    private Routine? binding;
    private bool bound;

    public DevController(string objectName, string connectionName = "")
        : base(objectName) => this.connectionName = connectionName;

    public bool Connected => conn?.Connected ?? false;

    /// <summary>The bound connection's name, which the hub matches senders against; none before binding.</summary>
    public string? Name => conn?.Name;

    public ToyDevice? Device => quibDevice;

    public bool IsKX9 => theCharacter == CHAR_KX9;

    /// <summary>Every button frame the mekan sends.</summary>
    public event Action<DevController, ToyButtonEvent>? ButtonChanged;

    /// <summary>Metres per second squared of a big-endian signed count (<paramref name="one"/> is the high byte).</summary>
    public static float getPhoneAccelVal(byte one, byte two) => ToyFrame.AccelOf((short)((one << 8) | two));

    /// <summary>Degrees of a big-endian unsigned angle in hundredths of a degree.</summary>
    public static float getPhoneRotationVal(byte one, byte two) => ToyFrame.DegreesOf((ushort)((one << 8) | two));

    /// <summary>The light mask to send for <paramref name="val"/> (0..7; other values pass unchanged).</summary>
    public byte MapLEDMask(byte val) => useAltLEDMask && val < altLEDMask.Length ? altLEDMask[val] : val;

    /// <summary>Shows the user which mekan this is: the primary one spins and glows pink, the others glow green.</summary>
    public void Identify(bool primary)
    {
        Log.Info("Identify " + connectionName);
        var now = Engine.Clock.Time;
        if (primary)
        {
            quibDevice?.setMotor(255, 0, 2000, 1, false);
            quibDevice?.setLED(255, 105, 180);
            motorShutoffTime = now + IdentifyMotorSeconds;
        }
        else
        {
            quibDevice?.setLED(0, 255, 0);
        }

        ledShutoffTime = now + IdentifyLightSeconds;
    }

    public void playSpecificAudio(byte aid) => quibDevice?.playOneAudio(aid, 63);

    /// <summary>A phone's IMU sample arrived.</summary>
    public virtual void gotSensorMessage(Vector3 accel, Quaternion rot) =>
        Log.Info("Shake mag: " + accel.Length().ToString(CultureInfo.InvariantCulture));

    /// <summary>Decodes one frame from the mekan. Malformed frames are logged and dropped.</summary>
    public void InboundMessage(byte[]? message)
    {
        var frame = new ToyFrame(message);
        if (!frame.HasType)
        {
            return;
        }

        switch (frame.Type)
        {
            case BLEMessageType.BLEMT_Pong:
                if (frame.TryReadDeviceInfo(out var info))
                {
                    LearnDevice(info);
                }
                else
                {
                    Log.Error("Bad device info message.");
                }

                break;
            case BLEMessageType.BLEMT_Button:
                if (frame.TryReadButton(out var button))
                {
                    Log.Info("Button info: " + button.State);
                    ButtonChanged?.Invoke(this, button);
                }
                else
                {
                    Log.Error("Bad button message.");
                }

                break;
            case BLEMessageType.BLEMT_ImuInfo:
                if (frame.TryReadImu(out var sample))
                {
                    gotSensorMessage(sample.Accel, sample.Attitude);
                }
                else
                {
                    Log.Error("Bad phone imu message.");
                }

                break;
            default:
                Log.Info("Unhandled inbound message: " + frame.TypeName);
                break;
        }
    }

    protected override void Awake() => EnsureBinding();

    // A controller hidden at creation binds once it is first shown.
    protected override void OnShown() => EnsureBinding();

    protected override void Update()
    {
        var now = Engine.Clock.Time;
        if (ledShutoffTime != 0 && now >= ledShutoffTime)
        {
            quibDevice?.setLED(0, 0, 0);
            ledShutoffTime = 0;
        }

        if (motorShutoffTime != 0 && now >= motorShutoffTime)
        {
            quibDevice?.setMotor(0, 0, 0);
            quibDevice?.setMotor(0, 0, 1);
            motorShutoffTime = 0;
        }
    }

    private void EnsureBinding()
    {
        if (!bound && IsShown && binding is not { IsDone: false })
        {
            binding = StartRoutine(Bind(), "bind");
        }
    }

    private IEnumerable<Wait> Bind()
    {
        // The network manager creates its connections during the first frame.
        yield return Wait.NextFrame;
        conn = NetworkManager.instance.getConnectionObject(connectionName);
        quibDevice = BTDevice.wrapConnection(conn);
        useAltLEDMask = false;
        bound = true;
    }

    private void LearnDevice(ReadOnlySpan<byte> info)
    {
        var name = conn?.deviceName ?? string.Empty;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"DEVICE INFO: [{info[0]},{info[1]}],{info[2]},{info[3]},{name}"));
        useAltLEDMask = name.StartsWith("QMZ-05", StringComparison.Ordinal);
        var fields = name.Split(delim);
        if (fields.Length > CharacterField
            && int.TryParse(fields[CharacterField], NumberStyles.Integer, CultureInfo.InvariantCulture, out var character))
        {
            theCharacter = character;
        }
    }
}
