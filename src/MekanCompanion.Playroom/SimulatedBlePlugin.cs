using System.Collections.Concurrent;
using System.Globalization;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using static MekanCompanion.Platform.Ble.BleMessageCodes;

namespace MekanCompanion.Playroom;

/// <summary>
/// A BLE radio in software: it serves the playroom's virtual peripherals to the app in the central
/// role, and lets virtual centrals find the app in the peripheral role. It answers every plugin call
/// with the plugin's callback texts.
/// <para>
/// Nothing happens between steps. A plugin call only queues work; <see cref="Step"/> advances the
/// simulated time, does the queued work, ticks every toy, and delivers the callbacks that are due,
/// in order, on the stepping thread. Tests step it by hand; <see cref="StartLive"/> steps it in real
/// time on a thread of its own. Callbacks go to the listener or, as engine messages, to the receiver
/// object (<see cref="Delivery"/>).
/// </para>
/// </summary>
public sealed class SimulatedBlePlugin : IBlePlugin, IDisposable
{
    private const string SERVICE = BleContract.UART_SERVICE_UUID;
    private const string TX = BleContract.UART_TX_CHARACTERISTIC_UUID;
    private const string RX = BleContract.UART_RX_CHARACTERISTIC_UUID;

    private readonly object stepGate = new();
    private readonly ConcurrentQueue<Action> commands = new();
    private readonly CallbackOutbox outbox;
    private readonly AppPeripheralRole role;
    private readonly List<PeripheralSlot> peripherals = [];
    private readonly List<(string Address, double Deadline)> connecting = [];
    private volatile bool initialized;
    private volatile bool scanning;
    private string[] scanServices = [];
    private double now;
    private LiveStepper? live;

    public SimulatedBlePlugin()
    {
        outbox = new CallbackOutbox(() => now);
        role = new AppPeripheralRole(outbox, RunOrQueue);
    }

    /// <summary>Which route the callbacks take. Set it before the app initialises the plugin.</summary>
    public BleDelivery Delivery
    {
        get => outbox.Delivery;
        set => outbox.Delivery = value;
    }

    /// <summary>Notifications go to the data handler instead of arriving as message 16.</summary>
    public bool ValuesOnDataRoute { get; set; }

    /// <summary>Seconds between two adverts of the same toy while scanning.</summary>
    public float AdvertInterval { get; set; } = 0.25f;

    /// <summary>Seconds every callback takes to arrive after its cause.</summary>
    public float Latency
    {
        get => outbox.Latency;
        set => outbox.Latency = value;
    }

    /// <summary>Seconds a connect request waits for its toy before the link is reported down.</summary>
    public float ConnectTimeout { get; set; } = 5f;

    /// <summary>The most bytes one characteristic write may carry (a link's default payload).</summary>
    public int MaxWriteLength { get; set; } = 20;

    /// <summary>Simulated seconds since the plugin was made.</summary>
    public double Time => Volatile.Read(ref now);

    public bool Initialized => initialized;

    public bool Scanning => scanning;

    /// <summary>Whether the app advertises its own service.</summary>
    public bool Advertising => role.Advertising;

    /// <summary>Puts a toy within range. Its address must be new.</summary>
    public void AddPeripheral(IVirtualPeripheral toy)
    {
        ArgumentNullException.ThrowIfNull(toy);
        lock (stepGate)
        {
            if (FindPeripheral(toy.Address) is not null)
            {
                throw new ArgumentException("A peripheral with address " + toy.Address + " is already in range.", nameof(toy));
            }

            peripherals.Add(new PeripheralSlot(toy) { NextAdvert = now });
        }
    }

    /// <summary>Takes a toy out of range; a live link to it goes down.</summary>
    public void RemovePeripheral(IVirtualPeripheral toy)
    {
        lock (stepGate)
        {
            var slot = peripherals.Find(s => s.Toy == toy);
            if (slot is not null)
            {
                LinkDown(slot, report: true);
                peripherals.Remove(slot);
            }
        }
    }

    /// <summary>Adds a device that may connect to the app while it advertises.</summary>
    public void AddCentral(IVirtualCentral central)
    {
        ArgumentNullException.ThrowIfNull(central);
        lock (stepGate)
        {
            role.AddCentral(central);
        }
    }

    /// <summary>Whether the app holds a link to the toy at <paramref name="address"/>.</summary>
    public bool IsConnected(string address)
    {
        lock (stepGate)
        {
            return FindPeripheral(address)?.Link is not null;
        }
    }

    /// <summary>
    /// Does the work the app's calls queued, advances simulated time by <paramref name="seconds"/>,
    /// ticks the toys, updates links, adverts and centrals, then delivers every callback now due.
    /// </summary>
    public void Step(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        lock (stepGate)
        {
            // Calls made since the last step happened at its end, so they are done before time moves.
            while (commands.TryDequeue(out var work))
            {
                work();
            }

            Volatile.Write(ref now, now + seconds);
            foreach (var slot in peripherals)
            {
                slot.Toy.Tick(seconds);
            }

            role.Tick(seconds);
            CheckLinks();
            AdvanceConnects();
            role.UpdateLinks();
            Advertise();
            outbox.DeliverDue();
        }
    }

    /// <summary>Steps in real time on a thread of the plugin's own until <see cref="StopLive"/>.</summary>
    public void StartLive()
    {
        lock (stepGate)
        {
            if (live is not null)
            {
                return;
            }

            outbox.CatchHandlerErrors = true;
            live = new LiveStepper("Playroom BLE radio", Step, TimeSpan.FromMilliseconds(10));
        }
    }

    public void StopLive()
    {
        LiveStepper? stepper;
        lock (stepGate)
        {
            stepper = live;
            live = null;
        }

        stepper?.Dispose();
    }

    public void Dispose() => StopLive();

    public void setListener(IBleListener listener) => outbox.Listener = listener;

    public void setReceiverObject(string name) => outbox.Receiver = name;

    public void bleInitialize(bool asCentral, bool asPeripheral) => Queue(() =>
    {
        initialized = true;
        outbox.Message(READY, "Initialized");
    });

    public void bleDeInitialize() => Queue(() =>
    {
        scanning = false;
        connecting.Clear();
        foreach (var slot in peripherals)
        {
            LinkDown(slot, report: false);
        }

        role.Shutdown();
        initialized = false;
        outbox.Message(STOPPED, "DeInitialized");
    });

    public void bleScanForPeripheralsWithServices(string serviceUUIDs) => Queue(() =>
    {
        if (!initialized)
        {
            outbox.Error("Cannot scan: not initialised");
            return;
        }

        scanning = true;
        scanServices = (serviceUUIDs ?? string.Empty).Split(SERVICE_LIST_SEPARATOR, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var slot in peripherals)
        {
            slot.NextAdvert = now;
        }
    });

    public void bleStopScan() => Queue(() => scanning = false);

    public void bleConnectToPeripheral(string address) => Queue(() =>
    {
        if (!initialized)
        {
            outbox.Error("Cannot connect: not initialised");
            return;
        }

        if (FindPeripheral(address)?.Link is not null || connecting.Exists(c => SameAddress(c.Address, address)))
        {
            return;
        }

        connecting.Add((address.ToUpperInvariant(), now + ConnectTimeout));
    });

    public void bleDisconnectPeripheral(string address) => Queue(() =>
    {
        connecting.RemoveAll(c => SameAddress(c.Address, address));
        if (FindPeripheral(address) is { } slot)
        {
            LinkDown(slot, report: true);
        }
    });

    public void bleReadRSSI(string address) => Queue(() =>
    {
        if (Linked(address, "read RSSI") is { } slot)
        {
            outbox.Message(DID_READ_RSSI, "DidReadRSSI", slot.Address, slot.Toy.Rssi.ToString(CultureInfo.InvariantCulture));
        }
    });

    public void androidReadCharacteristic(string address, string service, string characteristic) => Queue(() =>
    {
        if (Linked(address, "read") is { } slot)
        {
            outbox.Error("Characteristic " + characteristic + " of " + slot.Address + " cannot be read");
        }
    });

    public void androidSubscribeCharacteristic(string address, string service, string characteristic) =>
        Queue(() => SetSubscription(address, service, characteristic, on: true));

    public void androidUnsubscribeCharacteristic(string address, string service, string characteristic) =>
        Queue(() => SetSubscription(address, service, characteristic, on: false));

    public void androidWriteCharacteristic(string address, string service, string characteristic, byte[] data, int length, bool withResponse)
    {
        ArgumentNullException.ThrowIfNull(data);
        var copy = data.AsSpan(0, Math.Clamp(length, 0, data.Length)).ToArray();
        Queue(() =>
        {
            if (Linked(address, "write") is not { } slot)
            {
                return;
            }

            if (!Is(service, SERVICE) || !Is(characteristic, TX))
            {
                outbox.Error("Cannot write: " + slot.Address + " has no writable characteristic " + characteristic);
                return;
            }

            if (copy.Length > MaxWriteLength)
            {
                outbox.Error(string.Create(CultureInfo.InvariantCulture, $"Cannot write {copy.Length} bytes to {slot.Address}: at most {MaxWriteLength} fit"));
                return;
            }

            slot.Toy.OnWrite(TX, copy);
            if (withResponse)
            {
                outbox.Message(DID_WRITE_CHARACTERISTIC, "DidWriteCharacteristic", slot.Address, characteristic);
            }
        });
    }

    public void blePeripheralName(string name) => Queue(() => role.Name = name);

    public void bleCreateService(string uuid, bool primary) => Queue(() =>
    {
        if (initialized)
        {
            role.CreateService(uuid);
        }
        else
        {
            outbox.Error("Cannot create service " + uuid + ": not initialised");
        }
    });

    public void bleRemoveService(string uuid) => Queue(() => role.RemoveService(uuid));

    public void bleCreateCharacteristic(string uuid, int properties, int permissions, byte[]? data, int length)
    {
        var value = data is null ? [] : data.AsSpan(0, Math.Clamp(length, 0, data.Length)).ToArray();
        Queue(() => role.CreateCharacteristic(uuid, properties, value));
    }

    public void bleRemoveCharacteristic(string uuid) => Queue(() => role.RemoveCharacteristic(uuid));

    public void bleStartAdvertising() => Queue(() =>
    {
        if (initialized && role.HasService)
        {
            role.StartAdvertising();
        }
        else
        {
            outbox.Error("Cannot advertise: no service");
        }
    });

    public void bleStopAdvertising() => Queue(role.StopAdvertising);

    public void bleUpdateCharacteristicValue(string uuid, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var copy = (byte[])data.Clone();
        Queue(() => role.UpdateValue(uuid, copy));
    }

    /// <summary>Runs <paramref name="work"/> at once on the stepping thread, else queues it for the next step.</summary>
    internal void RunOrQueue(Action work)
    {
        if (Monitor.IsEntered(stepGate))
        {
            work();
        }
        else
        {
            Queue(work);
        }
    }

    /// <summary>A toy notified on its link; reaches the app only when the app subscribed.</summary>
    internal void ValueFromPeripheral(PeripheralSlot slot, byte[] data)
    {
        if (!slot.Subscribed)
        {
            return;
        }

        var base64 = Convert.ToBase64String(data);
        if (ValuesOnDataRoute)
        {
            outbox.Value(slot.Address, RX, base64);
        }
        else
        {
            outbox.Message(DID_UPDATE_VALUE_FOR_CHARACTERISTIC, "DidUpdateValueForCharacteristic", slot.Address, RX, base64);
        }
    }

    private static bool Is(string? a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static bool SameAddress(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private void Queue(Action work)
    {
        commands.Enqueue(work);
        live?.Wake();
    }

    private PeripheralSlot? FindPeripheral(string address) => peripherals.Find(s => SameAddress(s.Address, address));

    /// <summary>The linked toy at <paramref name="address"/>; otherwise reports that <paramref name="what"/> failed.</summary>
    private PeripheralSlot? Linked(string address, string what)
    {
        if (FindPeripheral(address) is { Link: not null } slot)
        {
            return slot;
        }

        outbox.Error("Cannot " + what + ": not connected to " + address);
        return null;
    }

    private void SetSubscription(string address, string service, string characteristic, bool on)
    {
        if (Linked(address, on ? "subscribe" : "unsubscribe") is not { } slot)
        {
            return;
        }

        if (!Is(service, SERVICE) || !Is(characteristic, RX))
        {
            outbox.Error("Cannot subscribe: " + slot.Address + " does not notify on " + characteristic);
            return;
        }

        slot.Subscribed = on;
    }

    private void LinkUp(PeripheralSlot slot)
    {
        slot.Link = new PeripheralLink(this, slot);
        slot.Subscribed = false;
        outbox.Message(CONNECTED_PERIPHERAL, "ConnectedPeripheral", slot.Address);
        outbox.Message(DISCOVERED_SERVICE, "DiscoveredService", slot.Address, SERVICE);
        outbox.Message(DISCOVERED_CHARACTERISTIC, "DiscoveredCharacteristic", slot.Address, SERVICE, TX);
        outbox.Message(DISCOVERED_CHARACTERISTIC, "DiscoveredCharacteristic", slot.Address, SERVICE, RX);
        slot.Toy.OnConnected(slot.Link);
    }

    private void LinkDown(PeripheralSlot slot, bool report)
    {
        if (slot.Link is not { } link)
        {
            return;
        }

        link.Close();
        slot.Link = null;
        slot.Subscribed = false;
        slot.Toy.OnDisconnected();
        if (report)
        {
            outbox.Message(DISCONNECTED_PERIPHERAL, "DisconnectedPeripheral", slot.Address);
        }
    }

    private void CheckLinks()
    {
        foreach (var slot in peripherals)
        {
            if (slot.Link is { } link && (link.DropRequested || !slot.Toy.PoweredOn))
            {
                LinkDown(slot, report: true);
            }
        }
    }

    /// <summary>Links requested toys that can be reached; reports the link down for those whose wait ran out.</summary>
    private void AdvanceConnects()
    {
        for (var i = 0; i < connecting.Count; i++)
        {
            var (address, deadline) = connecting[i];
            var slot = FindPeripheral(address);
            if (slot is { Link: null, Toy: { PoweredOn: true, Advertising: true } }
                && !address.StartsWith(UNCONNECTABLE_PREFIX, StringComparison.Ordinal))
            {
                LinkUp(slot);
            }
            else if (now < deadline)
            {
                continue;
            }
            else
            {
                outbox.Message(DISCONNECTED_PERIPHERAL, "DisconnectedPeripheral", address);
            }

            connecting.RemoveAt(i--);
        }
    }

    private void Advertise()
    {
        if (!scanning || (scanServices.Length > 0 && !Array.Exists(scanServices, s => Is(s, SERVICE))))
        {
            return;
        }

        foreach (var slot in peripherals)
        {
            if (!slot.Toy.Advertising || now < slot.NextAdvert)
            {
                continue;
            }

            slot.NextAdvert = now + Math.Max(AdvertInterval, 0.001f);
            outbox.Message(
                DISCOVERED_PERIPHERAL,
                "DiscoveredPeripheral",
                slot.Address,
                slot.Toy.AdvertisedName,
                slot.Toy.Rssi.ToString(CultureInfo.InvariantCulture),
                Convert.ToBase64String(slot.Toy.AdvertisingData));
        }
    }
}
