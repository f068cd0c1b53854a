using System.Globalization;
using System.Numerics;
using System.Text;

namespace MekanCompanion.Playroom;

/// <summary>
/// A motion sensor reached over TCP on loopback, as the app's IMU connection expects one: it
/// streams attitude and raw sensor packets at the rate the app sets (10 Hz of both until told
/// otherwise), answers pings after <see cref="PingDelay"/>, starts and stops calibration on
/// command and now and then sends a line of text. Its orientation tumbles slowly, or holds one a
/// person set. Switching it off closes its port and forgets settings that were not made permanent.
/// </summary>
/// <remarks>
/// <see cref="Step"/> advances it (a test, or its own thread after <see cref="StartLive"/>); the
/// window reads its state and sets its orientation. One lock guards the state; sockets are used
/// outside it.
/// </remarks>
public sealed class VirtualMotionSensor : IPoweredDevice, IDisposable
{
    /// <summary>Seconds between the text lines it sends while linked.</summary>
    public const float TEXT_PERIOD = 10f;

    /// <summary>How many received commands it keeps for the panel.</summary>
    public const int HISTORY = 16;

    private const int DEFAULT_RATE_HZ = 10;
    private static readonly Vector3 TumbleAxis = Vector3.Normalize(new Vector3(0.35f, 1f, 0.2f));
    private static readonly Vector3 EarthField = new(22f, 0f, -42f);

    private readonly object gate = new();
    private readonly MotionSensorServer server;
    private readonly MotionCommandReader reader = new();
    private readonly List<MotionCommand> commands = [];
    private readonly List<float> pingsDue = [];
    private readonly Queue<string> received = new();
    private readonly List<string> replies = [];
    private readonly byte[] packet = new byte[64];
    private LiveStepper? live;
    private Quaternion orientation = Quaternion.Identity;
    private bool powered;
    private bool tumbling = true;
    private float time;
    private float nextPacket;
    private float nextText;
    private int seenClients;
    private bool linked;
    private int rateHz = DEFAULT_RATE_HZ;
    private bool attitude = true;
    private bool sensor = true;
    private bool permanent;
    private bool calibrating;
    private long packetsSent;

    public VirtualMotionSensor(string name = "IMU1")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        server = new MotionSensorServer(name);
    }

    public string Name { get; }

    /// <summary>Degrees a second it turns while tumbling.</summary>
    public float TumbleSpeed { get; set; } = 20f;

    /// <summary>Seconds it takes to answer a ping.</summary>
    public float PingDelay { get; set; } = 0.02f;

    /// <summary>Whether <see cref="StartLive"/> switches it on.</summary>
    public bool StartsOn { get; init; } = true;

    /// <summary>The loopback port it listens on when on; 0 until reserved or first switched on.</summary>
    public int Port => server.Port;

    public bool PoweredOn => Read(static s => s.powered);

    /// <summary>Whether an app holds a link to it.</summary>
    public bool Connected => Read(static s => s.linked);

    public Quaternion Orientation => Read(static s => s.orientation);

    public bool Tumbling
    {
        get => Read(static s => s.tumbling);
        set
        {
            lock (gate)
            {
                tumbling = value;
            }
        }
    }

    public int RateHz => Read(static s => s.rateHz);

    public bool StreamsAttitude => Read(static s => s.attitude);

    public bool StreamsSensor => Read(static s => s.sensor);

    public bool Calibrating => Read(static s => s.calibrating);

    public long PacketsSent => Read(static s => s.packetsSent);

    /// <summary>The app's latest commands, newest last ("ping", "rate 25 Hz, attitude", ...).</summary>
    public IReadOnlyList<string> Received => Read(static s => (IReadOnlyList<string>)[.. s.received]);

    /// <summary>Holds <paramref name="q"/> (normalised) and stops tumbling: a person turned it by hand.</summary>
    public void SetOrientation(Quaternion q)
    {
        lock (gate)
        {
            orientation = Quaternion.Normalize(q);
            tumbling = false;
        }
    }

    /// <summary>
    /// Takes its port without listening (a connection attempt is refused, as by a sensor switched
    /// off), so the app can be told where to find it before it is switched on.
    /// </summary>
    public int Reserve() => server.Reserve();

    public void SwitchOn()
    {
        lock (gate)
        {
            if (powered)
            {
                return;
            }

            powered = true;
            nextPacket = time;
            nextText = time + TEXT_PERIOD;
        }

        server.Open();
    }

    /// <summary>Closes its port and drops the link; settings not made permanent go back to their defaults.</summary>
    public void SwitchOff()
    {
        lock (gate)
        {
            if (!powered)
            {
                return;
            }

            powered = false;
            linked = false;
            calibrating = false;
            pingsDue.Clear();
            if (!permanent)
            {
                (rateHz, attitude, sensor) = (DEFAULT_RATE_HZ, true, true);
            }
        }

        server.Close();
        while (server.TryTake(out _))
        {
        }
    }

    /// <summary>Switches it on when it <see cref="StartsOn"/> and steps it in real time on a thread of its own until disposed.</summary>
    public void StartLive()
    {
        if (live is not null)
        {
            return;
        }

        if (StartsOn)
        {
            SwitchOn();
        }

        live = new LiveStepper(Name + " steps", Step, TimeSpan.FromMilliseconds(5));
    }

    /// <summary>Advances it by <paramref name="seconds"/>: reads commands, turns, answers and streams.</summary>
    public void Step(float seconds)
    {
        commands.Clear();
        replies.Clear();
        while (server.TryTake(out var chunk))
        {
            reader.Feed(chunk, commands);
        }

        bool on;
        lock (gate)
        {
            on = powered;
            time += seconds;
            if (tumbling)
            {
                var turn = Quaternion.CreateFromAxisAngle(TumbleAxis, TumbleSpeed * seconds * MathF.PI / 180f);
                orientation = Quaternion.Normalize(orientation * turn);
            }

            linked = on && server.HasClient;
            if (server.ClientCount != seenClients)
            {
                // A new link: streaming starts afresh rather than catching up.
                seenClients = server.ClientCount;
                nextPacket = time;
                nextText = time + TEXT_PERIOD;
            }

            foreach (var c in commands)
            {
                Handle(c);
            }
        }

        foreach (var r in replies)
        {
            SendText(r);
        }

        if (on)
        {
            Answer();
            Stream();
        }
    }

    public void Dispose()
    {
        live?.Dispose();
        live = null;
        SwitchOff();
        server.Dispose();
    }

    private void Handle(MotionCommand c)
    {
        string what;
        switch (c.Kind)
        {
            case MotionCommandKind.Ping:
                pingsDue.Add(time + PingDelay);
                what = "ping";
                break;
            case MotionCommandKind.StartCalibration:
                calibrating = true;
                what = "start calibration";
                break;
            case MotionCommandKind.StopCalibration:
                calibrating = false;
                what = "stop calibration";
                break;
            case MotionCommandKind.Settings:
                rateHz = MotionPacket.RateHz(c.RateCode);
                attitude = (c.Flags & 0x08) != 0;
                sensor = (c.Flags & 0x04) != 0;
                permanent = c.Permanent;
                what = string.Create(CultureInfo.InvariantCulture, $"rate {rateHz} Hz{(attitude ? ", attitude" : string.Empty)}{(sensor ? ", sensor" : string.Empty)}{(permanent ? ", kept" : string.Empty)}");
                break;
            default:
                what = "text \"" + c.Text + "\"";
                break;
        }

        received.Enqueue(what);
        while (received.Count > HISTORY)
        {
            received.Dequeue();
        }

        if (c.Kind is MotionCommandKind.StartCalibration or MotionCommandKind.StopCalibration)
        {
            replies.Add(calibrating ? "Calibrating, keep me still\n" : "Calibration done\n");
        }
    }

    private void Answer()
    {
        int due;
        lock (gate)
        {
            due = pingsDue.RemoveAll(t => t <= time + 1e-6f);
        }

        for (var i = 0; i < due; i++)
        {
            Send(MotionPacket.PingAnswer(packet));
        }
    }

    private void Stream()
    {
        while (true)
        {
            Quaternion q;
            MotionReading reading;
            bool sendAttitude;
            bool sendSensor;
            bool text;
            lock (gate)
            {
                if (!linked)
                {
                    return;
                }

                text = time >= nextText;
                if (text)
                {
                    nextText += TEXT_PERIOD;
                }

                if ((!attitude && !sensor) || time < nextPacket)
                {
                    if (!text)
                    {
                        return;
                    }

                    (sendAttitude, sendSensor) = (false, false);
                }
                else
                {
                    (sendAttitude, sendSensor) = (attitude, sensor);

                    // After a long stall it picks up from now instead of flooding the link.
                    nextPacket = MathF.Max(nextPacket + (1f / rateHz), time - 0.5f);
                }

                q = orientation;
                reading = Reading();
            }

            if (sendAttitude)
            {
                Send(MotionPacket.Attitude(packet, q));
            }

            if (sendSensor)
            {
                Send(MotionPacket.Sensor(packet, reading));
            }

            if (text)
            {
                SendText(string.Create(CultureInfo.InvariantCulture, $"{Name} ok, {reading.Temperature:F1} C\n"));
            }
        }
    }

    // Gravity and the earth's field as the sensor's own axes see them; the gyro reads the tumble.
    private MotionReading Reading()
    {
        var inverse = Quaternion.Inverse(orientation);
        var gravity = Vector3.Transform(new Vector3(0, 0, 1), inverse);
        var field = Vector3.Transform(EarthField, inverse);
        var gyro = tumbling ? TumbleAxis * TumbleSpeed : Vector3.Zero;
        var temperature = 24.5f + (0.3f * MathF.Sin(time / 30f));
        return new MotionReading(temperature, gravity, gyro, field, (uint)(time / 0.005f));
    }

    private void SendText(string text) => server.Send(Encoding.UTF8.GetBytes(text));

    private void Send(int length)
    {
        if (server.Send(packet.AsSpan(0, length)))
        {
            lock (gate)
            {
                packetsSent++;
            }
        }
    }

    // Static readers, so a property read allocates nothing (the panel reads them every frame).
    private T Read<T>(Func<VirtualMotionSensor, T> get)
    {
        lock (gate)
        {
            return get(this);
        }
    }
}
