using MekanCompanion.Platform.Ble;
using System.Numerics;

namespace MekanCompanion.Playroom;

/// <summary>
/// A virtual mekan of either series: two drive motors (0 left, 1 right) that move it about the
/// play area, a head motor (2), a colour light, a mono light, three lights switched by mask, and a
/// sound bank played by id or by group. It understands the hub's custom commands (sound by group,
/// light masks, automatic light effects, centring the head, volume).
/// </summary>
/// <remarks>
/// Light mask bits: on a T-series mekan bit 0 is the left light, bit 1 the centre and bit 2 the
/// right; a KX-series mekan is wired the other way round (bit 0 right, bit 2 left), which is why the
/// app translates masks for it. Positions are metres from the middle of the play area, the
/// heading is radians anticlockwise from the +x axis, the head angle degrees (positive to the left).
/// </remarks>
public sealed class VirtualMekan : VirtualToy
{
    public const int LEFT_MOTOR = 0;
    public const int RIGHT_MOTOR = 1;
    public const int HEAD_MOTOR = 2;

    /// <summary>Character code of the dome series, carried as the fifth field of the advertised name.</summary>
    public const int CHAR_T6V6 = 513;

    /// <summary>Character code of the ball-bodied series.</summary>
    public const int CHAR_KX9 = 514;

    /// <summary>Sounds in each group of the bank; a group sound picks them in turn.</summary>
    public const int SOUNDS_PER_GROUP = 4;

    /// <summary>The mekan volume a fresh toy has, as the custom volume command counts it.</summary>
    public const int DEFAULT_VOLUME = 100;

    private const float MaxStep = 0.01f;

    private readonly byte[] groupTurns = new byte[256];
    private Vector2 position;
    private float heading;
    private float headAngle;
    private bool centring;
    private byte litMasks;
    private bool autoLights;
    private int volume;
    private int selectedGroup;

    public VirtualMekan(MekanSeries series, string address, BeaconIdentity identity, string? advertisedName = null, int historyLength = DEFAULT_FRAME_HISTORY)
        : base(address, advertisedName ?? DefaultName(series), identity, 3, DefaultInfo(series), historyLength)
    {
        Series = series;
        TopSpeed = series == MekanSeries.T ? 0.5f : 0.7f;
        TrackWidth = series == MekanSeries.T ? 0.14f : 0.12f;
        HeadTurnRate = series == MekanSeries.T ? 180f : 240f;
        volume = DEFAULT_VOLUME;
    }

    public MekanSeries Series { get; }

    /// <summary>Wheel speed at full strength, metres per second.</summary>
    public float TopSpeed { get; }

    /// <summary>Distance between the two drive wheels, metres.</summary>
    public float TrackWidth { get; }

    /// <summary>Head speed at full strength, degrees per second.</summary>
    public float HeadTurnRate { get; }

    /// <summary>Half the play area's width and depth; the mekan stops at its edge.</summary>
    public Vector2 AreaHalfSize { get; init; } = new(2f, 1.5f);

    public Vector2 Position
    {
        get
        {
            lock (Sync)
            {
                return position;
            }
        }
    }

    public float Heading
    {
        get
        {
            lock (Sync)
            {
                return heading;
            }
        }
    }

    /// <summary>Head angle in degrees, (-180, 180].</summary>
    public float HeadAngle
    {
        get
        {
            lock (Sync)
            {
                return headAngle;
            }
        }
    }

    /// <summary>True while the head turns back to the middle after a centring command.</summary>
    public bool Centring
    {
        get
        {
            lock (Sync)
            {
                return centring;
            }
        }
    }

    /// <summary>The lights switched on by the light mask commands (three bits).</summary>
    public byte LitMasks
    {
        get
        {
            lock (Sync)
            {
                return litMasks;
            }
        }
    }

    /// <summary>The lights lit now: the switched ones, plus the chase that automatic effects run while a sound plays.</summary>
    public byte ShownMasks
    {
        get
        {
            lock (Sync)
            {
                var shown = litMasks;
                if (autoLights && Sound is { } s)
                {
                    shown |= (byte)(1 << ((int)((Now - s.StartedAt) * 6f) % 3));
                }

                return shown;
            }
        }
    }

    public bool AutoLightEffects
    {
        get
        {
            lock (Sync)
            {
                return autoLights;
            }
        }
    }

    /// <summary>The mekan volume set by the custom volume command.</summary>
    public int Volume
    {
        get
        {
            lock (Sync)
            {
                return volume;
            }
        }
    }

    /// <summary>The advertised name: the character code is its fifth "-" field, where the app reads it.</summary>
    public static string DefaultName(MekanSeries series) =>
        series == MekanSeries.T ? "QMZ-07-A-B-" + CHAR_T6V6 : "QMZ-05-A-B-" + CHAR_KX9;

    /// <summary>Puts the mekan down somewhere in the play area.</summary>
    public void Place(Vector2 at, float headingRadians)
    {
        lock (Sync)
        {
            position = Vector2.Clamp(at, -AreaHalfSize, AreaHalfSize);
            heading = headingRadians;
        }
    }

    protected override void Reset()
    {
        base.Reset();
        centring = false;
        litMasks = 0;
        autoLights = false;
        volume = DEFAULT_VOLUME;
        selectedGroup = 0;
    }

    protected override void MotorCommanded(int id)
    {
        if (id == HEAD_MOTOR)
        {
            centring = false;
        }
    }

    protected override void Advance(float from, float to)
    {
        var t = from;
        while (t < to)
        {
            var next = Math.Min(to, t + MaxStep);
            for (var m = 0; m < 3; m++)
            {
                next = Math.Min(next, Motor(m).NextChangeAfter(t));
            }

            // After days of uptime a short step added to the time is lost in its rounding: take the rest whole.
            if (!(next > t))
            {
                next = to;
            }

            Integrate(t, next);
            t = next;
        }
    }

    protected override bool Custom(ReadOnlySpan<byte> p)
    {
        if (p.Length == 10 && p[0] == ToyWire.CustomMarker && p[1] == ToyWire.ChallengeCode)
        {
            Note("challenge response received");
            return true;
        }

        if (p.Length != 4 || p[0] != ToyWire.CustomMarker)
        {
            return false;
        }

        var arg = p[3];
        switch ((p[1] << 8) | p[2])
        {
            case 0x000E:
                volume = arg;
                return true;
            case 0x0010 or 0x0011:
                PlayGroup(SoundSource.ByGroup, arg, groupTurns[arg]++ % SOUNDS_PER_GROUP);
                return true;
            case 0x001F:
                selectedGroup = arg;
                return true;
            case 0x0018 or 0x0019:
                PlayGroup(SoundSource.ByGroupAndIndex, selectedGroup, arg);
                return true;
            case 0x0048:
                litMasks |= Mask(arg);
                return true;
            case 0x0049:
                litMasks &= (byte)~Mask(arg);
                return true;
            case 0x004B:
                autoLights = arg != 0;
                return true;
            case 0x0160:
                centring = true;
                Motor(HEAD_MOTOR).Stop(Now);
                return true;
            default:
                return false;
        }
    }

    private static byte[] DefaultInfo(MekanSeries series) => [1, 4, series == MekanSeries.T ? (byte)7 : (byte)5, 1];

    private byte Mask(byte arg)
    {
        if (arg > 7)
        {
            Warn("light mask " + arg + " has bits for lights this mekan does not have");
        }

        return (byte)(arg & 7);
    }

    private void PlayGroup(SoundSource source, int group, int index)
    {
        StartSound(source, -1, group, index, volume, 0.8f + (index % SOUNDS_PER_GROUP * 0.1f));
    }

    private void Integrate(float t0, float t1)
    {
        var h = t1 - t0;
        var mid = (t0 + t1) / 2f;
        var left = Motor(LEFT_MOTOR).SpeedAt(mid) * TopSpeed;
        var right = Motor(RIGHT_MOTOR).SpeedAt(mid) * TopSpeed;
        var v = (left + right) / 2f;
        var w = (right - left) / TrackWidth;
        var along = heading + (w * h / 2f);
        position = Vector2.Clamp(position + (new Vector2(MathF.Cos(along), MathF.Sin(along)) * (v * h)), -AreaHalfSize, AreaHalfSize);
        heading = WrapRadians(heading + (w * h));

        if (centring)
        {
            var step = HeadTurnRate * h;
            headAngle = Math.Abs(headAngle) <= step ? 0f : headAngle - (MathF.Sign(headAngle) * step);
            centring = headAngle != 0f;
        }
        else
        {
            headAngle = WrapDegrees(headAngle + (Motor(HEAD_MOTOR).SpeedAt(mid) * HeadTurnRate * h));
        }
    }

    private static float WrapRadians(float a)
    {
        a %= MathF.Tau;
        return a > MathF.PI ? a - MathF.Tau : a <= -MathF.PI ? a + MathF.Tau : a;
    }

    private static float WrapDegrees(float a)
    {
        a %= 360f;
        return a > 180f ? a - 360f : a <= -180f ? a + 360f : a;
    }
}
