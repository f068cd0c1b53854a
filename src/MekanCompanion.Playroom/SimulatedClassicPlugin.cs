using MekanCompanion.Platform.Classic;
using static MekanCompanion.Platform.Classic.ClassicResultCodes;

namespace MekanCompanion.Playroom;

/// <summary>
/// A classic Bluetooth radio in software, with the playroom's serial modules in range. A connect
/// request searches for a module by name, links after a short delay, and carries texts both ways
/// with a little latency; link changes and failures come back as messages a person can read.
/// <para>
/// Calls change state at once; time moves only in <see cref="Step"/>, which also makes every
/// listener call, after releasing its lock, on the stepping thread. <see cref="VBTIsConnected"/>
/// follows a link change once the step has told the listener of it (a disconnect the app asked
/// for, at once). Tests step it by hand; <see cref="StartLive"/> steps it in real time.
/// </para>
/// </summary>
public sealed class SimulatedClassicPlugin : IClassicBluetoothPlugin, IDisposable
{
    private readonly object gate = new();
    private readonly List<VirtualClassicDevice> devices = [];
    private readonly List<(double Due, VirtualClassicDevice Device, string Text)> toDevice = [];
    private readonly List<(double Due, bool IsData, string Text)> toApp = [];
    private readonly List<(bool IsData, string Text)> delivering = [];
    private volatile IClassicBluetoothListener? listener;
    private volatile bool initialized;
    private volatile bool linkUp;
    private LinkPhase phase;
    private string wanted = string.Empty;
    private VirtualClassicDevice? peer;
    private double phaseDue;
    private double now;
    private LiveStepper? live;

    private enum LinkPhase
    {
        Idle,
        Searching,
        Connecting,
        Up,
    }

    /// <summary>Whether the radio works; when off, initialising fails with <see cref="ClassicResultCodes.NO_RADIO"/>.</summary>
    public bool RadioOn { get; set; } = true;

    /// <summary>Seconds a search takes before it finds the module, or gives up.</summary>
    public float SearchSeconds { get; set; } = 0.6f;

    /// <summary>Seconds from finding the module to the link being up.</summary>
    public float ConnectSeconds { get; set; } = 0.4f;

    /// <summary>Seconds a text takes over the link, each way.</summary>
    public float Latency { get; set; } = 0.05f;

    public IReadOnlyList<VirtualClassicDevice> Devices
    {
        get
        {
            lock (gate)
            {
                return [.. devices];
            }
        }
    }

    /// <summary>Puts a module within range; its name must be new.</summary>
    public void AddDevice(VirtualClassicDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        lock (gate)
        {
            if (devices.Exists(d => Same(d.Name, device.Name)))
            {
                throw new ArgumentException("A device called " + device.Name + " is already in range.", nameof(device));
            }

            devices.Add(device);
        }
    }

    public void setListener(IClassicBluetoothListener listener) => this.listener = listener;

    public int VBTInitialize()
    {
        if (!RadioOn)
        {
            return NO_RADIO;
        }

        initialized = true;
        return SUCCESS;
    }

    public bool VBTIsConnected() => linkUp;

    public int VBTFindAndConnect(string deviceName)
    {
        if (!initialized)
        {
            return NOT_INITIALIZED;
        }

        if (string.IsNullOrWhiteSpace(deviceName))
        {
            return BAD_ARGUMENT;
        }

        lock (gate)
        {
            if (phase != LinkPhase.Idle)
            {
                return BUSY;
            }

            wanted = deviceName.Trim();
            phase = LinkPhase.Searching;
            phaseDue = now + SearchSeconds;
            Message("Looking for " + wanted + "…");
        }

        live?.Wake();
        return SUCCESS;
    }

    public void VBTDisconnect()
    {
        lock (gate)
        {
            switch (phase)
            {
                case LinkPhase.Up:
                    Unlink("Disconnected from " + peer!.Name);
                    linkUp = false; // the app's own request: down at once
                    break;
                case LinkPhase.Searching or LinkPhase.Connecting:
                    phase = LinkPhase.Idle;
                    Message("Stopped looking for " + wanted);
                    break;
                default:
                    break;
            }
        }

        live?.Wake();
    }

    public int VBTSend(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return BAD_ARGUMENT;
        }

        lock (gate)
        {
            if (phase != LinkPhase.Up)
            {
                return NOT_CONNECTED;
            }

            toDevice.Add((now + Latency, peer!, text));
        }

        live?.Wake();
        return SUCCESS;
    }

    /// <summary>Advances time by <paramref name="seconds"/>, moves the link on, carries texts that arrived, then calls the listener.</summary>
    public void Step(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        lock (gate)
        {
            now += seconds;
            AdvanceLink();
            CarryToDevice();
            for (var i = 0; i < toApp.Count; i++)
            {
                if (toApp[i].Due <= now)
                {
                    delivering.Add((toApp[i].IsData, toApp[i].Text));
                    toApp.RemoveAt(i--);
                }
            }
        }

        // Outside the lock: the listener may call straight back in.
        var l = listener;
        foreach (var (isData, text) in delivering)
        {
            if (isData)
            {
                l?.bleDataHandler(text);
            }
            else
            {
                l?.bleMessageHandler(text);
            }
        }

        delivering.Clear();

        // The link reads as up or down only once its message is on its way, so the state the
        // screen checks each frame comes last.
        lock (gate)
        {
            linkUp = phase == LinkPhase.Up;
        }
    }

    /// <summary>Steps in real time on a thread of the plugin's own until <see cref="StopLive"/>.</summary>
    public void StartLive()
    {
        lock (gate)
        {
            live ??= new LiveStepper("Playroom classic radio", Step, TimeSpan.FromMilliseconds(10));
        }
    }

    public void StopLive()
    {
        LiveStepper? stepper;
        lock (gate)
        {
            stepper = live;
            live = null;
        }

        stepper?.Dispose();
    }

    public void Dispose() => StopLive();

    private static bool Same(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private void AdvanceLink()
    {
        switch (phase)
        {
            case LinkPhase.Searching when now >= phaseDue:
                peer = devices.Find(d => d.PoweredOn && Same(d.Name, wanted));
                if (peer is null)
                {
                    phase = LinkPhase.Idle;
                    Message("No device called \"" + wanted + "\" answered. Is it switched on and in range?");
                }
                else
                {
                    phase = LinkPhase.Connecting;
                    phaseDue = now + ConnectSeconds;
                    Message("Found " + peer.Name + ", connecting");
                }

                break;
            case LinkPhase.Connecting when now >= phaseDue:
                if (peer!.PoweredOn)
                {
                    phase = LinkPhase.Up;
                    peer.SetLinked(true);
                    Message("Connected to " + peer.Name);
                }
                else
                {
                    phase = LinkPhase.Idle;
                    Message(peer.Name + " stopped answering before the link was made");
                }

                break;
            case LinkPhase.Up when !peer!.PoweredOn:
                Unlink("Lost the link to " + peer.Name);
                break;
            default:
                break;
        }
    }

    /// <summary>Texts that reached the module are answered; those still on the way when the link went are lost.</summary>
    private void CarryToDevice()
    {
        for (var i = 0; i < toDevice.Count; i++)
        {
            var (due, device, text) = toDevice[i];
            if (due > now)
            {
                continue;
            }

            toDevice.RemoveAt(i--);
            if (phase == LinkPhase.Up && ReferenceEquals(device, peer))
            {
                toApp.Add((now + Latency, true, device.Receive(text)));
            }
        }
    }

    private void Unlink(string why)
    {
        phase = LinkPhase.Idle;
        peer?.SetLinked(false);
        toDevice.Clear();
        toApp.RemoveAll(t => t.IsData);
        Message(why);
    }

    private void Message(string text) => toApp.Add((now, false, text));
}
