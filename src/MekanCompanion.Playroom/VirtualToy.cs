using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Playroom;

/// <summary>
/// What every virtual toy shares: the advert with its beacon record, the power switch, the link to
/// a central, the frame decoder for the commands all toys understand (ping, lights and effects,
/// motors, audio, effect sequences, control and pairing), and the record of received frames.
/// </summary>
/// <remarks>
/// The plugin's thread calls the peripheral operations; the window (or a test) calls the power
/// switch and the toy's own inputs and reads its state. One lock guards the state. Calls out to
/// the link (notifications, dropping the link) happen after the lock is released, so a plugin that
/// holds its own lock while it calls in cannot deadlock with a window that flips a switch.
/// </remarks>
public abstract class VirtualToy : IVirtualPeripheral
{
    /// <summary>How many received frames a toy keeps when the roster does not say.</summary>
    public const int DEFAULT_FRAME_HISTORY = 64;

    private readonly FrameHistory frames;
    private readonly Outbox outbox;
    private readonly EffectSequencer sequencer = new();
    private readonly VirtualMotor[] motors;
    private readonly LightChannel colour = new();
    private readonly LightChannel mono = new();
    private readonly byte[] deviceInfo;
    private readonly Action<byte[]> executeStored;
    private BeaconIdentity identity;
    private byte[] advertisingData;
    private IPeripheralLink? link;
    private int rssi;
    private bool powered;
    // Double: a float clock that adds a frame at a time stops advancing after days of uptime.
    private double clock;

    /// <summary>The toy's time in seconds, as the float the toy's parts work in.</summary>
    private float Clock => (float)clock;
    private SoundPlaying? sound;
    private SoundPlaying? lastSound;
    private int audioVolume;
    private Guid? pairedWith;

    protected VirtualToy(string address, string advertisedName, BeaconIdentity identity, int motorCount, byte[] deviceInfo, int historyLength)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        ArgumentException.ThrowIfNullOrWhiteSpace(advertisedName);
        ArgumentOutOfRangeException.ThrowIfNotEqual(deviceInfo.Length, 4, nameof(deviceInfo));
        Address = address.ToUpperInvariant();
        AdvertisedName = advertisedName;
        this.identity = identity;
        advertisingData = BeaconRecord.Build(identity);
        motors = new VirtualMotor[motorCount];
        for (var i = 0; i < motorCount; i++)
        {
            motors[i] = new VirtualMotor();
        }

        this.deviceInfo = (byte[])deviceInfo.Clone();
        frames = new FrameHistory(historyLength);
        executeStored = Execute;
        outbox = new Outbox(Sync, () => link);
        audioVolume = MaxAudioVolume;
        rssi = -60;
    }

    /// <summary>Loudest volume of an audio frame (six bits).</summary>
    public const int MaxAudioVolume = 63;

    public string Address { get; }

    public string AdvertisedName { get; }

    /// <summary>The name the app knows the toy by: the advertised name with the identity suffix.</summary>
    public string DeviceName
    {
        get
        {
            lock (Sync)
            {
                return AdvertisedName + identity.Suffix;
            }
        }
    }

    /// <summary>The identity packlet; changing it changes the advert at once.</summary>
    public BeaconIdentity Identity
    {
        get
        {
            lock (Sync)
            {
                return identity;
            }
        }

        set
        {
            var data = BeaconRecord.Build(value);
            lock (Sync)
            {
                identity = value;
                advertisingData = data;
            }
        }
    }

    public byte[] AdvertisingData
    {
        get
        {
            lock (Sync)
            {
                // A copy: the app clears flag bits in the data it is handed.
                return (byte[])advertisingData.Clone();
            }
        }
    }

    /// <summary>Signal strength in dBm; the window's slider or a test sets it.</summary>
    public int Rssi
    {
        get
        {
            lock (Sync)
            {
                return rssi;
            }
        }

        set
        {
            lock (Sync)
            {
                rssi = value;
            }
        }
    }

    public bool PoweredOn
    {
        get
        {
            lock (Sync)
            {
                return powered;
            }
        }
    }

    /// <summary>Switched on and not connected: a toy stops advertising while a central holds it.</summary>
    public bool Advertising
    {
        get
        {
            lock (Sync)
            {
                return powered && link is null;
            }
        }
    }

    public bool Connected
    {
        get
        {
            lock (Sync)
            {
                return link is not null;
            }
        }
    }

    /// <summary>Seconds of toy time: the sum of every <see cref="Tick"/>.</summary>
    public float Time
    {
        get
        {
            lock (Sync)
            {
                return Clock;
            }
        }
    }

    /// <summary>The colour light as shown now.</summary>
    public Rgba Light
    {
        get
        {
            lock (Sync)
            {
                return colour.At(Clock);
            }
        }
    }

    /// <summary>The mono light's level as shown now.</summary>
    public byte MonoLevel
    {
        get
        {
            lock (Sync)
            {
                return mono.At(Clock).R;
            }
        }
    }

    /// <summary>The sound playing now, if any.</summary>
    public SoundPlaying? Sound
    {
        get
        {
            lock (Sync)
            {
                return sound;
            }
        }
    }

    /// <summary>The last sound started, even when it has finished.</summary>
    public SoundPlaying? LastSound
    {
        get
        {
            lock (Sync)
            {
                return lastSound;
            }
        }
    }

    /// <summary>Volume set by the audio volume frame, 0..63.</summary>
    public int AudioVolume
    {
        get
        {
            lock (Sync)
            {
                return audioVolume;
            }
        }
    }

    /// <summary>The identity a pairing frame gave the toy, if any.</summary>
    public Guid? PairedWith
    {
        get
        {
            lock (Sync)
            {
                return pairedWith;
            }
        }
    }

    /// <summary>The last frames received, oldest first, with the toy time they arrived.</summary>
    public IReadOnlyList<ReceivedFrame> ReceivedFrames
    {
        get
        {
            lock (Sync)
            {
                return frames.ToArray();
            }
        }
    }

    /// <summary>Guards the toy's state; held by every operation, never while calling the link.</summary>
    protected Lock Sync { get; } = new();

    /// <summary>Present toy time; read under <see cref="Sync"/>.</summary>
    protected float Now => Clock;

    /// <summary>True while switched on; read under <see cref="Sync"/>.</summary>
    protected bool IsPowered => powered;

    /// <summary>True while a central holds the toy; read under <see cref="Sync"/>.</summary>
    protected bool IsLinked => link is not null;

    /// <summary>Signed speed in [-1, 1] of motor <paramref name="id"/> now.</summary>
    public float MotorSpeed(int id)
    {
        lock (Sync)
        {
            return id >= 0 && id < motors.Length ? motors[id].SpeedAt(Clock) : 0f;
        }
    }

    public void SwitchOn()
    {
        lock (Sync)
        {
            if (powered)
            {
                return;
            }

            powered = true;
            Reset();
            Note("switched on");
        }
    }

    public void SwitchOff()
    {
        lock (Sync)
        {
            if (!powered)
            {
                return;
            }

            powered = false;
            Reset();
            if (link is not null)
            {
                outbox.Drop(link);
                link = null;
            }

            Note("switched off");
        }

        Flush();
    }

    public void OnConnected(IPeripheralLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        lock (Sync)
        {
            if (!powered || identity.AdvertisingOnly || this.link is not null)
            {
                Warn(!powered ? "refused a link while switched off"
                    : identity.AdvertisingOnly ? "refused a link: advertising only"
                    : "refused a second link");
                outbox.Drop(link);
            }
            else
            {
                this.link = link;
                Note("link up");
            }
        }

        Flush();
    }

    public void OnDisconnected()
    {
        lock (Sync)
        {
            if (link is null)
            {
                return;
            }

            link = null;
            LinkLost();
            Note("link down");
        }
    }

    public void OnWrite(string characteristic, byte[] data)
    {
        lock (Sync)
        {
            if (data is null)
            {
                Warn("ignored a write without data");
                return;
            }

            if (!powered || link is null)
            {
                Warn("ignored a write while " + (!powered ? "switched off" : "not linked"));
                return;
            }

            if (!string.Equals(characteristic, ToyWire.WriteCharacteristic, StringComparison.OrdinalIgnoreCase))
            {
                Warn("ignored a write to characteristic " + characteristic);
                return;
            }

            frames.Add(Clock, data);
            try
            {
                Receive(data);
            }
#pragma warning disable CA1031 // A toy never throws into the plugin: a fault is logged and the frame dropped.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error(ToString() + ": fault on " + Convert.ToHexString(data) + ": " + e);
            }
        }

        Flush();
    }

    public void Tick(float seconds)
    {
        lock (Sync)
        {
            if (!(seconds > 0f) || float.IsInfinity(seconds))
            {
                return;
            }

            var from = Clock;
            clock += seconds;
            if (powered)
            {
                try
                {
                    Advance(from, Clock);
                    if (sound is { } s && Clock >= s.EndsAt)
                    {
                        sound = null;
                    }

                    sequencer.Run(Clock, executeStored);
                }
#pragma warning disable CA1031 // A toy never throws into the plugin: a fault is logged and the step dropped.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Log.Error(ToString() + ": fault while stepping: " + e);
                }
            }
        }

        Flush();
    }

    public override string ToString() => AdvertisedName + " (" + Address + ")";

    /// <summary>Advances the toy's own simulation from <paramref name="from"/> to <paramref name="to"/>; under the lock.</summary>
    protected abstract void Advance(float from, float to);

    /// <summary>Sets the toy as it is after switching on; under the lock.</summary>
    protected virtual void Reset()
    {
        foreach (var m in motors)
        {
            m.Stop(Clock);
        }

        colour.Set(Rgba.Black);
        mono.Set(Rgba.Black);
        sound = null;
        audioVolume = MaxAudioVolume;
        sequencer.Clear();
    }

    /// <summary>The central went away; under the lock. Toys stop their motors.</summary>
    protected virtual void LinkLost()
    {
        foreach (var m in motors)
        {
            m.Stop(Clock);
        }
    }

    /// <summary>Motor <paramref name="id"/> was just given a command; under the lock.</summary>
    protected virtual void MotorCommanded(int id)
    {
    }

    /// <summary>A custom command (type 0x0F); under the lock. Returns false when the toy does not know it.</summary>
    protected virtual bool Custom(ReadOnlySpan<byte> payload) => false;

    /// <summary>The accelerometer rate frame; under the lock.</summary>
    protected virtual void SetAccelRate(byte rate) => Note("accelerometer rate " + rate + " (no accelerometer stream)");

    /// <summary>The accelerometer observe request; under the lock.</summary>
    protected virtual void ObserveAccel() => Note("accelerometer observe (no accelerometer stream)");

    /// <summary>The upload observe request; under the lock.</summary>
    protected virtual void ObserveUpload() => Note("upload request (nothing to upload)");

    /// <summary>Length of a sound by id; the bank is the toy's.</summary>
    protected virtual float SoundLength(int id) => 0.5f + (id % 5 * 0.15f);

    /// <summary>Motor <paramref name="id"/> of this toy; under the lock.</summary>
    private protected VirtualMotor Motor(int id) => motors[id];

    protected void StartSound(SoundSource source, int id, int group, int index, int volume, float duration)
    {
        sound = new SoundPlaying(source, id, group, index, volume, Clock, duration);
        lastSound = sound;
    }

    /// <summary>Queues a notification of <paramref name="length"/> bytes to fill, or null when no central holds the toy.</summary>
    protected byte[]? Compose(int length) => link is null ? null : outbox.Compose(link, length);

    protected void Note(string text) => Log.Info(ToString() + ": " + text);

    protected void Warn(string text) => Log.Warning(ToString() + ": " + text);

    /// <summary>Sends what the toy queued; safe to call from any thread, never under the lock.</summary>
    protected void Flush() => outbox.Flush();

    private void Receive(byte[] data)
    {
        var fault = ToyFrame.TryDecode(data, out var frame);
        if (fault is not null)
        {
            Warn("ignored " + Convert.ToHexString(data) + ": " + fault);
            return;
        }

        if (frame.Type == (byte)WireType.ControlSeq && frame.Method == ToyWire.MethodSet)
        {
            ControlSequence(frame.Payload);
        }
        else if (sequencer.Recording)
        {
            sequencer.Store(data);
        }
        else
        {
            Execute(frame);
        }
    }

    private void Execute(byte[] data)
    {
        if (ToyFrame.TryDecode(data, out var frame) is null)
        {
            Execute(frame);
        }
    }

    private void Execute(ToyFrame f)
    {
        var type = (WireType)f.Type;
        if (f.Method == ToyWire.MethodGet)
        {
            if (type is WireType.Ping or WireType.AltPing)
            {
                AnswerPing();
            }
            else
            {
                Warn($"ignored a read of type 0x{f.Type:X2}");
            }

            return;
        }

        if (f.Method == ToyWire.MethodObserve)
        {
            switch (type)
            {
                case WireType.Accel:
                    ObserveAccel();
                    break;
                case WireType.Upload:
                    ObserveUpload();
                    break;
                case WireType.Battery or WireType.Attachment:
                    Note($"observe 0x{f.Type:X2} (not reported)");
                    break;
                default:
                    Warn($"ignored an observe of type 0x{f.Type:X2}");
                    break;
            }

            return;
        }

        var p = f.Payload;
        if ((f.Type & 0xF8) == (byte)WireType.Paired)
        {
            Pair(p, f.Type & 0x07);
            return;
        }

        switch (type)
        {
            case WireType.SetRgb when Expect(p, 4, "colour"):
                colour.Set(new Rgba(p[1], p[2], p[3]));
                break;
            case WireType.SetLed when Expect(p, 2, "mono light"):
                mono.Set(Grey(p[1]));
                break;
            case WireType.RunEffect:
                RunEffect(p);
                break;
            case WireType.SetMotor:
                DriveMotor(p);
                break;
            case WireType.Audio:
                Audio(p);
                break;
            case WireType.Wait when Expect(p, 2, "wait"):
                Note("wait outside a sequence");
                break;
            case WireType.AccelRate when Expect(p, 1, "accelerometer rate"):
                SetAccelRate(p[0]);
                break;
            case WireType.Custom:
                if (!Custom(p))
                {
                    Unknown(f);
                }

                break;
            case WireType.ControlMsg when Expect(p, 2, "control message"):
                Control(p[1]);
                break;
            case WireType.SetDevResp when ExpectRange(p, 2, 9, "device response rule"):
                Note($"device response rule {p[0]} kept");
                break;
            case WireType.FriendMsg when Expect(p, 9, "friend message"):
                Note("friend message kept");
                break;
            case WireType.WatchList when Expect(p, 16, "watch list"):
                Note("watch list kept");
                break;
            case WireType.FriendInfo when Expect(p, 4, "friend information"):
                Note("friend information kept");
                break;
            case WireType.SetRgb or WireType.SetLed or WireType.Wait or WireType.AccelRate or WireType.ControlMsg
                or WireType.SetDevResp or WireType.FriendMsg or WireType.WatchList or WireType.FriendInfo:
                break; // wrong length, already logged
            default:
                Unknown(f);
                break;
        }
    }

    private static Rgba Grey(byte v) => new(v, v, v);

    private void Unknown(ToyFrame f) => Warn($"ignored unknown type 0x{f.Type:X2} with {f.Payload.Length} payload bytes");

    private bool Expect(ReadOnlySpan<byte> p, int length, string what) => ExpectRange(p, length, length, what);

    private bool ExpectRange(ReadOnlySpan<byte> p, int min, int max, string what)
    {
        if (p.Length >= min && p.Length <= max)
        {
            return true;
        }

        Warn($"ignored {what} with {p.Length} payload bytes");
        return false;
    }

    private void AnswerPing()
    {
        if (Compose(ToyAnswers.DeviceInfoLength) is { } frame)
        {
            ToyAnswers.DeviceInfo(frame, deviceInfo);
        }
    }

    private void RunEffect(ReadOnlySpan<byte> p)
    {
        if (p.Length == 0)
        {
            Warn("ignored an empty effect");
            return;
        }

        // [0] effect, [1] reserved, then times (big-endian ms), counts and values.
        switch (p[0])
        {
            case 1 when Expect(p, 5, "mono fade"):
                mono.Fade(Clock, Ms(p, 2), Grey(p[4]));
                break;
            case 2 when Expect(p, 9, "mono flash"):
                mono.Flash(Clock, Ms(p, 2), Ms(p, 4), p[6], Grey(p[7]), Grey(p[8]));
                break;
            case 3 when Expect(p, 7, "mono cross-fade"):
                mono.CrossFade(Clock, Ms(p, 2), p[4], Grey(p[5]), Grey(p[6]));
                break;
            case 4 when Expect(p, 7, "fade"):
                colour.Fade(Clock, Ms(p, 2), new Rgba(p[4], p[5], p[6]));
                break;
            case 5 when Expect(p, 13, "flash"):
                colour.Flash(Clock, Ms(p, 2), Ms(p, 4), p[6], new Rgba(p[7], p[8], p[9]), new Rgba(p[10], p[11], p[12]));
                break;
            case 6 when Expect(p, 11, "cross-fade"):
                colour.CrossFade(Clock, Ms(p, 2), p[4], new Rgba(p[5], p[6], p[7]), new Rgba(p[8], p[9], p[10]));
                break;
            case >= 1 and <= 6:
                break;
            default:
                Warn($"ignored unknown effect {p[0]}");
                break;
        }
    }

    private void DriveMotor(ReadOnlySpan<byte> p)
    {
        // Short: id, strength, ramp. Long: id | reverse bit, strength, ramp, kill.
        if (p.Length != 4 && p.Length != 6)
        {
            Warn($"ignored a motor frame with {p.Length} payload bytes");
            return;
        }

        var id = p[0] & 0x7F;
        var reverse = p.Length == 6 && (p[0] & 0x80) != 0;
        if (id >= motors.Length || (p.Length == 4 && (p[0] & 0x80) != 0))
        {
            Warn($"ignored a frame for motor 0x{p[0]:X2}");
            return;
        }

        var speed = p[1] / 255f * (reverse ? -1f : 1f);
        motors[id].Drive(Clock, speed, Ms(p, 2), p.Length == 6 ? Ms(p, 4) : 0f);
        MotorCommanded(id);
    }

    private void Audio(ReadOnlySpan<byte> p)
    {
        if (p.Length == 0)
        {
            Warn("ignored an empty audio frame");
            return;
        }

        var volume = p[0] & 0x3F;
        switch (p[0] >> 6)
        {
            case 0 when Expect(p, 6, "play"):
                StartSound(SoundSource.ById, p[5], -1, -1, volume, SoundLength(p[5]));
                break;
            case 1 when Expect(p, 3, "volume"):
                audioVolume = volume;
                break;
            case 2 when Expect(p, 1, "pause"):
            case 3 when Expect(p, 3, "stop"):
                sound = null;
                break;
            default:
                break;
        }
    }

    private void ControlSequence(ReadOnlySpan<byte> p)
    {
        if (!Expect(p, 2, "sequence control"))
        {
            return;
        }

        var id = p[0];
        if (id == 0)
        {
            Warn("ignored sequence id 0");
            return;
        }

        switch (p[1])
        {
            case 0:
                sequencer.Begin(id);
                break;
            case 1:
                sequencer.End(id);
                break;
            case 2:
                if (!sequencer.Start(id, Clock))
                {
                    Warn("no sequence " + id + " to run");
                }

                sequencer.Run(Clock, executeStored);
                break;
            default:
                Warn("ignored sequence mode " + p[1]);
                break;
        }
    }

    private void Control(byte code)
    {
        switch (code)
        {
            case 1:
                Note("soft reboot");
                powered = false;
                Reset();
                if (link is not null)
                {
                    outbox.Drop(link);
                    link = null;
                }

                powered = true;
                break;
            case 2 or 3:
                Note(code == 2 ? "battery mode on" : "battery mode off");
                break;
            case 4:
                Note("flash test");
                colour.Flash(Clock, 0.25f, 0.25f, 3, Rgba.White, Rgba.Black);
                break;
            default:
                Warn("ignored control code " + code);
                break;
        }
    }

    private void Pair(ReadOnlySpan<byte> p, int flags)
    {
        if (!Expect(p, 16, "pairing"))
        {
            return;
        }

        pairedWith = new Guid(p);
        if (!identity.Owned)
        {
            identity = identity with { Owned = true };
            advertisingData = BeaconRecord.Build(identity);
        }

        Note("paired with " + pairedWith + " (flags " + flags + ")");
    }

    /// <summary>A big-endian millisecond field at <paramref name="at"/>, in seconds.</summary>
    private static float Ms(ReadOnlySpan<byte> p, int at) => ((p[at] << 8) | p[at + 1]) / 1000f;
}
