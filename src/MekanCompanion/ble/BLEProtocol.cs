using MekanCompanion.Platform.Ble;
using System.Globalization;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Ble;

/// <summary>
/// The BLE transport: owns the connection slots, initialises the plugin when there is work, scans
/// in bursts, turns adverts into pending connections, matches a peripheral's notification
/// characteristic to a free slot (cloning templates), routes values, handles disconnects and,
/// for slots that want to be found, makes the app advertise a service a central can write to.
/// </summary>
/// <remarks>
/// Plugin callbacks arrive on the plugin's thread or on the frame thread, <see cref="takeTime"/>
/// on the frame thread. The device-list lock guards the slot list and the pending connections and
/// is re-entrant: slot methods called under it take it again. Readers on the hot paths (the frame
/// walk, value routing) read an immutable snapshot of the list instead of taking the lock.
/// </remarks>
public class BLEProtocol : Protocol
{
    /// <summary>Frames a pending connection may wait for its notification characteristic.</summary>
    public const int MAX_UPDATES_FOR_PENDING_CONNECTION = 300;

    /// <summary>Frame time at the start of the latest <see cref="takeTime"/>; slots settle from it.</summary>
    public static volatile float curBLETime;

    /// <summary>Length of one scan burst, seconds.</summary>
    public float SCAN_TIME = 9f;

    /// <summary>Pause between scan bursts, seconds.</summary>
    public float SCAN_WAIT = 3f;

    /// <summary>Seconds since the last scan start or stop.</summary>
    public float scan_timer = 3f;

    /// <summary>Services to scan for; empty scans for every device.</summary>
    public string[] servicesUUIDs = [];

    /// <summary>Case-insensitive patterns one of which a peripheral's name must match; empty accepts every name.</summary>
    public string[] deviceNames = [];

    public volatile bool scanningEnabled = true;

    /// <summary>Without it no slot may make the app advertise.</summary>
    public volatile bool advertisingAllowed = true;

    /// <summary>Most pending connections at a time; 0 or less is no limit.</summary>
    public int pendingLimit;

    /// <summary>The name the app advertises under.</summary>
    public string advertName = "QUIB1";

    public volatile BLE_STATE state = BLE_STATE.UNINITIALIZED;

    /// <summary>First wait, in seconds, before initialising again after the plugin refused; it doubles up to <see cref="INIT_RETRY_MAX"/>.</summary>
    public const float INIT_RETRY_FIRST = 0.25f;

    public const float INIT_RETRY_MAX = 5f;

    /// <summary>The plugin's latest error since it last reported ready, as it worded it; null after ready.</summary>
    public volatile string? lastError;

    private volatile float initRetryWait;
    private volatile float initRetryAt;

    public BLEAPI? bleAPI;

    public volatile bool scanning;
    public volatile bool advertising;
    public volatile bool advertisingInitialized;
    public volatile bool advertisingEnabled;

    /// <summary>The slot acting as the app's advertised peripheral.</summary>
    public volatile BLEConnection? advertConnection;

    private readonly Lock deviceLock = new();
    private readonly List<BLEConnection> deviceList = [];
    private readonly List<TempBLE> pending = [];
    private readonly CharacteristicMap characteristics = new();
    private readonly List<BLEConnection> untold = [];
    private readonly HashSet<string> refused = new(StringComparer.Ordinal);
    private volatile BLEConnection[] deviceSnapshot = [];
    private int lockDepth;
    private volatile IncomingBLEConnectionFilterer? connectionFilter;

    /// <summary>Told of every slot state change, in order of addition, on the thread that changed it.</summary>
    public event ConnectionStateChangeDelegate? connectionStateDelegate;

    public enum BLE_STATE
    {
        UNINITIALIZED = 0,
        INITIALIZING = 1,
        INITIALIZED = 2,
        CONNECTING = 3,
        CONNECTION_SETUP = 4,
        CONNECTED = 5,
        DISCONNECTING = 6,
    }

    public enum BLE_MODE
    {
        SCAN_FOR = 0,
        ADVERT_TO = 1,
        SCAN_AND_ADVERT = 2,
        BLE_CONN_DISABLED = 3,
    }

    /// <summary>
    /// Takes the device-list lock (re-entrant: slots take it again for their resets). State changes
    /// made under it reach the listeners once the outermost scope has released it.
    /// </summary>
    internal DeviceLockScope LockDevices()
    {
        deviceLock.Enter();
        lockDepth++;
        return new DeviceLockScope(this);
    }

    /// <summary>The slots: the configured ones and the clones, in list order.</summary>
    public IReadOnlyList<BLEConnection> devices => deviceSnapshot;

    /// <summary>A copy of the pending connections, in order of request.</summary>
    public IReadOnlyList<TempBLE> pendingConnections
    {
        get
        {
            using (LockDevices())
            {
                return pending.ToArray();
            }
        }
    }

    /// <summary>Upper-cased characteristic UUID to the service it was first reported under, while a peer that reported it is around.</summary>
    public IReadOnlyDictionary<string, string> characteristicsMap => characteristics.Services;

    public IncomingBLEConnectionFilterer? incomingConnectionFilter
    {
        get => connectionFilter;
        set => connectionFilter = value;
    }

    public override void init()
    {
        scan_timer = SCAN_WAIT;
        try
        {
            Engine.App.RunInBackground = true;
        }
#pragma warning disable CA1031 // Staying awake in the background is a wish, not a requirement.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error("BLEProtocol.init error: " + e.Message);
        }

        var api = BLEAPI.instance;
        bleAPI = api;
        api.bleInitializeDelegate += InitializeSuccessCallback;
        api.bleAddedServiceDelegate += ServiceAddedCallback;
        api.bleErrorDelegate += ErrorCallback;
        api.bleFoundPeripheralDelegate += PeripheralAdvertCallback;
        api.bleConnectedDelegate += ConnectCallback;
        api.bleFoundServiceDelegate += ServiceFoundCallback;
        api.bleFoundCharacteristicDelegate += CharacteristicFoundCallback;
        api.bleDisconnectedDelegate += DisconnectCallback;
        api.bleCharacteristicUpdateDelegate += ValueCallback;
        api.bleCharacteristicWriteDataDelegate += incomingCharacteristicWrite;
    }

    public override void takeTime()
    {
        var clock = Engine.Clock;
        curBLETime = clock.Time;
        scan_timer += clock.DeltaTime;

        var wantScan = false;
        var wantAdvert = false;
        foreach (var d in deviceSnapshot)
        {
            d.takeTime();
            if (d.state == BLE_STATE.CONNECTED)
            {
                continue;
            }

            if (d.mode is BLE_MODE.SCAN_FOR or BLE_MODE.SCAN_AND_ADVERT)
            {
                wantScan = true;
            }

            if (d.mode is BLE_MODE.ADVERT_TO or BLE_MODE.SCAN_AND_ADVERT && advertisingAllowed)
            {
                advertConnection = d;
                wantAdvert = true;
            }
        }

        if (state == BLE_STATE.UNINITIALIZED)
        {
            var asPeripheral = advertConnection is not null;
            if ((scanningEnabled || asPeripheral) && clock.Time >= initRetryAt)
            {
                state = BLE_STATE.INITIALIZING;
                bleAPI?.Initialize(scanningEnabled, asPeripheral);
            }
        }
        else if (state == BLE_STATE.INITIALIZED)
        {
            ScanCycle(wantScan);
            Advertise(wantAdvert);
        }

        AgePendingConnections();
    }

    public override void kill()
    {
        // The screens stop listening first: the resets below must not make them switch screens while the app quits.
        connectionStateDelegate = null;
        var api = bleAPI;
        if (api is not null)
        {
            api.bleInitializeDelegate -= InitializeSuccessCallback;
            api.bleAddedServiceDelegate -= ServiceAddedCallback;
            api.bleErrorDelegate -= ErrorCallback;
            api.bleFoundPeripheralDelegate -= PeripheralAdvertCallback;
            api.bleConnectedDelegate -= ConnectCallback;
            api.bleFoundServiceDelegate -= ServiceFoundCallback;
            api.bleFoundCharacteristicDelegate -= CharacteristicFoundCallback;
            api.bleDisconnectedDelegate -= DisconnectCallback;
            api.bleCharacteristicUpdateDelegate -= ValueCallback;
            api.bleCharacteristicWriteDataDelegate -= incomingCharacteristicWrite;
        }

        using (LockDevices())
        {
            foreach (var d in deviceSnapshot)
            {
                try
                {
                    d.reset();
                }
#pragma warning disable CA1031 // One slot's failure must not keep the others linked at quit.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Log.Error("net close error: " + e.Message);
                }
            }

            deviceList.Clear();
            Publish();
            if (scanning)
            {
                Log.Info("Stop scan.");
                api?.StopScan();
                scanning = false;
            }

            if (advertising)
            {
                Log.Info("Stop advertising.");
                api?.StopAdvertising();
                advertising = false;
            }

            api?.Terminate();
        }

        bleAPI = null;
    }

    public override void reset(Connection conn) => (conn as BLEConnection)?.reset();

    /// <summary>
    /// Switches scanning. Asking for the current setting restarts the running burst or pause
    /// from its beginning.
    /// </summary>
    public void enableScanning(bool val)
    {
        if (val == scanningEnabled)
        {
            scan_timer = 0;
            return;
        }

        scanningEnabled = val;
        scan_timer = val ? SCAN_WAIT : SCAN_TIME;
    }

    /// <summary>Scans for one device name (a pattern): disabled slots start scanning for it.</summary>
    public void enableScanningForName(string name)
    {
        foreach (var d in deviceSnapshot)
        {
            if (d.mode == BLE_MODE.BLE_CONN_DISABLED)
            {
                d.mode = BLE_MODE.SCAN_FOR;
                d.wantName = name;
            }
        }

        deviceNames = [name];
        scanningEnabled = true;
    }

    public void swapDeviceName(string oldName, string newName)
    {
        var names = deviceNames;
        for (var i = 0; i < names.Length; i++)
        {
            if (names[i] == oldName)
            {
                names[i] = newName;
                Log.Info("Swapped " + oldName + " for " + newName);
            }
        }
    }

    public void addConnection(BLEConnection d)
    {
        ArgumentNullException.ThrowIfNull(d);
        using (LockDevices())
        {
            deviceList.Add(d);
            Publish();
        }

        if (debugNet)
        {
            Log.Info("BLEProtocol.addDevice " + d.Name);
        }
    }

    public void forgetConnection(BLEConnection d)
    {
        ArgumentNullException.ThrowIfNull(d);
        using (LockDevices())
        {
            if (deviceList.Remove(d))
            {
                Publish();
            }

            d.reset();
        }

        if (debugNet)
        {
            Log.Info("BLEProtocol.forgetConnection " + d.Name);
        }
    }

    /// <summary>The service recorded for a characteristic, or an empty text.</summary>
    public string getServiceForCharacteristic(string characteristic) =>
        characteristic is not null && characteristics.Services.TryGetValue(characteristic.ToUpperInvariant(), out var s) ? s : string.Empty;

    /// <summary>Publishes bytes as the value of the advertised service's notify characteristic.</summary>
    public bool updateCharacteristicValue(byte[] value, BLEConnection? forConn)
    {
        var ac = advertConnection;
        if (ac is null || (forConn is not null && forConn != ac))
        {
            Log.Info("not advert conn");
            return false;
        }

        ArgumentNullException.ThrowIfNull(value);
        bleAPI?.UpdateCharacteristicValue(ac.rx_characteristic_UUID, value, value.Length);
        return true;
    }

    /// <summary>
    /// Tells every connection-state listener; a failing listener does not keep the others from
    /// hearing. A change made under the device lock is told once the lock is released.
    /// </summary>
    public void ConnectionStateChange(BLEConnection bleConn)
    {
        ArgumentNullException.ThrowIfNull(bleConn);
        if (deviceLock.IsHeldByCurrentThread)
        {
            untold.Add(bleConn);
            return;
        }

        Log.Info("BLEProtocol.ConnectionStateChange for " + bleConn.Name);
        var listeners = connectionStateDelegate;
        if (listeners is null)
        {
            return;
        }

        foreach (var l in listeners.GetInvocationList())
        {
            try
            {
                ((ConnectionStateChangeDelegate)l)(bleConn);
            }
#pragma warning disable CA1031 // A screen's fault must not break the transport.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error("ConnectionStateChange listener error: " + e.Message);
            }
        }
    }

    /// <summary>
    /// Why Bluetooth cannot be used now, in the plugin's words: its latest error while it is not up
    /// (not initialised, or stopped since); null while it works.
    /// </summary>
    public string? bluetoothProblem => state == BLE_STATE.INITIALIZED && bleAPI is { IsInitialized: true } ? null : lastError;

    public void InitializeSuccessCallback()
    {
        Log.Info("Initialization Success");
        lastError = null;
        initRetryWait = 0;
        state = BLE_STATE.INITIALIZED;
    }

    /// <summary>
    /// A refused initialisation is tried again after a wait that doubles up to five seconds, so a
    /// machine without Bluetooth is not asked many times a second; the same error again is logged quietly.
    /// </summary>
    public void ErrorCallback(string error)
    {
        Log.Write(error == lastError ? LogLevel.Info : LogLevel.Error, "Error: " + error);
        lastError = error;
        if (state == BLE_STATE.INITIALIZING)
        {
            var wait = initRetryWait <= 0 ? INIT_RETRY_FIRST : Math.Min(initRetryWait * 2, INIT_RETRY_MAX);
            initRetryWait = wait;
            initRetryAt = curBLETime + wait;
            state = BLE_STATE.UNINITIALIZED;
        }
    }

    /// <summary>
    /// First step for an advert: a device without data goes on as it is; data must be our beacon
    /// record with an identity packlet, whose suffix extends the name and whose flags say whether
    /// the toy is owned and whether it takes connections at all.
    /// </summary>
    public void PeripheralAdvertCallback(string device_UUID, string device_name, int RSSI, byte[]? advertData)
    {
        if (advertData is null || advertData.Length == 0)
        {
            PeripheralFoundWithOwner(device_UUID, device_name, false, 0);
            return;
        }

        var filter = connectionFilter;
        if (filter is not null && !filter.allowPendingConnectionByData(device_name, advertData))
        {
            return;
        }

        if (!VBeacon.HasCompanyId(advertData))
        {
            Log.Info("Not vbeacon data");
            return;
        }

        if (!VBeacon.TryReadIdentity(advertData, out var suffix, out var owned, out var advertisingOnly))
        {
            return;
        }

        if (advertisingOnly)
        {
            Log.Info("\t\tAdvertising only");
            return;
        }

        PeripheralFoundWithOwner(device_UUID, device_name + suffix, owned, RSSI);
    }

    /// <summary>Records a pending connection for a device a free slot would take, and asks the plugin to connect.</summary>
    public void PeripheralFoundWithOwner(string device_UUID, string device_name, bool owned, int RSSI)
    {
        device_UUID ??= string.Empty;
        device_name ??= string.Empty;
        if (device_UUID.StartsWith('-'))
        {
            Log.Info("Device not connectable. Ignore. " + device_name);
            return;
        }

        var names = deviceNames;
        if (names.Length > 0)
        {
            var pattern = Array.Find(names, n => NamePattern.Matches(device_name, n));
            if (pattern is null)
            {
                return;
            }

            Log.Info("Matched " + device_name + " with " + pattern);
        }

        if (pendingLimit > 0 && PendingCount() >= pendingLimit)
        {
            Log.Info("At pending limit");
            return;
        }

        var filter = connectionFilter;
        if (filter is not null && !filter.allowPendingConnectionByName(device_name, device_UUID, RSSI))
        {
            Log.Info("filtered");
            return;
        }

        using (LockDevices())
        {
            if (pending.Exists(p => p.d_UUID == device_UUID))
            {
                Log.Info("Already have pending connection for: " + device_UUID);
                return;
            }

            var slots = deviceSnapshot;
            if (Array.Exists(slots, d => d.state != BLE_STATE.CONNECTING && d.device_UUID == device_UUID))
            {
                Log.Info("Already have connection for: " + device_UUID);
                return;
            }

            var slot = Array.Find(slots, d => d.state == BLE_STATE.CONNECTING && d.nameMatch(device_name));
            if (slot is null)
            {
                return;
            }

            Log.Info("Connecting... " + device_name + " with " + slot.Name + " " + slot.wantName);
            pending.Add(new TempBLE(device_UUID, device_name, owned, 0));
            bleAPI?.ConnectToPeripheral(device_UUID);
        }
    }

    /// <summary>A link the app did not ask for can never fill a slot (the toy stops advertising): it is dropped.</summary>
    public void ConnectCallback(string d_UUID)
    {
        Log.Info("Connected: " + d_UUID);
        using (LockDevices())
        {
            // A fresh link: one refused before is judged again.
            refused.Remove(d_UUID ?? string.Empty);
        }

        RefuseIfUnasked(d_UUID);
    }

    public void ServiceFoundCallback(string d_UUID, string s_UUID) => Log.Info("Service: " + d_UUID + "," + s_UUID);

    public void ServiceAddedCallback(string s_UUID)
    {
        Log.Info("Service added: " + s_UUID);
        advertisingEnabled = true;
    }

    /// <summary>
    /// Records the characteristic; the report of a free slot's notification characteristic for a
    /// pending peripheral fills that slot (a clone of it, for a template) and sets the link up.
    /// </summary>
    public void CharacteristicFoundCallback(string d_UUID, string s_UUID, string c_UUID)
    {
        d_UUID ??= string.Empty;
        s_UUID ??= string.Empty;
        c_UUID ??= string.Empty;
        Log.Info("CharacteristicFoundCallback: " + d_UUID + "," + s_UUID + "," + c_UUID);
        var service = s_UUID.ToUpperInvariant();
        var characteristic = c_UUID.ToUpperInvariant();
        characteristics.Record(d_UUID, s_UUID, characteristic);

        using (LockDevices())
        {
            var pc = pending.Find(p => p.d_UUID == d_UUID);
            if (pc is null)
            {
                Log.Info("Characteristic from non pending connection. Hopefully already matched.");
                RefuseIfUnasked(d_UUID);
                return;
            }

            var slot = Array.Find(
                deviceSnapshot,
                d => d.state == BLE_STATE.CONNECTING
                    && d.nameMatch(pc.d_name)
                    && d.service_UUID == service
                    && d.rx_characteristic_UUID == characteristic);
            if (slot is null)
            {
                return;
            }

            Log.Info("Matched service and rx char: " + pc.d_name);
            if (slot.cloneOnConnect)
            {
                var clone = new BLEConnection(slot);
                clone.init(this);
                slot = clone;
            }

            slot.device_UUID = d_UUID;
            slot.deviceName = pc.d_name;
            slot.owned = pc.d_owned;
            slot.setupConnection();
            pending.Remove(pc);
        }
    }

    /// <summary>Routes a notified value to the slot linked to its address; the characteristic is not looked at.</summary>
    public void ValueCallback(string d_UUID, string c_UUID, byte[] data)
    {
        if (data is null)
        {
            return;
        }

        var slot = FindByAddress(d_UUID);
        slot?.gotBytes(data, data.Length);
    }

    /// <summary>Resets the slot linked to a peripheral that went away; the slot is free for the next scan.</summary>
    public void DisconnectCallback(string device_UUID)
    {
        using (LockDevices())
        {
            foreach (var d in deviceSnapshot)
            {
                if (d.device_UUID != device_UUID)
                {
                    continue;
                }

                try
                {
                    d.reset();
                    break;
                }
#pragma warning disable CA1031 // A failing slot must not stop the walk.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Log.Error("DisconnectCallback error: " + e.Message);
                }
            }
        }

        characteristics.Forget(device_UUID ?? string.Empty);
        using (LockDevices())
        {
            refused.Remove(device_UUID ?? string.Empty);
        }

        Log.Info("Disconnected: " + device_UUID);
    }

    /// <summary>Bytes a central wrote to our advertised service: they come from the advertising slot.</summary>
    public void incomingCharacteristicWrite(string charUUID, byte[] bytes)
    {
        var length = bytes?.Length ?? 0;
        Log.Info("Got characteristic write: " + charUUID + " " + length.ToString(CultureInfo.InvariantCulture));
        var ac = advertConnection;
        if (ac is null)
        {
            Log.Info("no advert conn");
            return;
        }

        if (bytes is not null)
        {
            ac.gotV2Bytes(bytes);
        }
    }

    /// <summary>Stores a read signal strength on its slot. Not subscribed: nothing reads a slot's strength.</summary>
    public void RSSICallback(string d_UUID, int val)
    {
        var slot = FindByAddress(d_UUID);
        if (slot is not null)
        {
            Log.Info("RSSI: " + val.ToString(CultureInfo.InvariantCulture));
            slot.rssi = val;
        }
    }

    private BLEConnection? FindByAddress(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return null;
        }

        foreach (var d in deviceSnapshot)
        {
            if (d.device_UUID == address)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>
    /// Disconnects a link that is neither pending nor held by a slot. Told once per link: a plugin
    /// reports the connection and every characteristic of it.
    /// </summary>
    private void RefuseIfUnasked(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return;
        }

        using (LockDevices())
        {
            if (pending.Exists(p => p.d_UUID == address)
                || Array.Exists(deviceSnapshot, d => d.device_UUID == address)
                || !refused.Add(address))
            {
                return;
            }
        }

        Log.Warning("Link to " + address + " was not asked for: disconnecting it.");
        bleAPI?.DisconnectPeripheral(address);
    }

    private int PendingCount()
    {
        using (LockDevices())
        {
            return pending.Count;
        }
    }

    /// <summary>Leaves the device lock; the outermost exit tells the listeners what changed under it.</summary>
    internal void UnlockDevices()
    {
        BLEConnection[]? tell = null;
        if (--lockDepth == 0 && untold.Count > 0)
        {
            tell = [.. untold];
            untold.Clear();
        }

        deviceLock.Exit();
        if (tell is null)
        {
            return;
        }

        foreach (var c in tell)
        {
            ConnectionStateChange(c);
        }
    }

    /// <summary>A clone whose link has ended leaves the list; its template makes a fresh one for the next peer.</summary>
    internal void dropClone(BLEConnection clone)
    {
        using (LockDevices())
        {
            if (deviceList.Remove(clone))
            {
                Publish();
            }
        }
    }

    /// <summary>Publishes the list for lock-free readers. Called under the lock after every change.</summary>
    private void Publish() => deviceSnapshot = [.. deviceList];

    private void ScanCycle(bool wantScan)
    {
        if (scanningEnabled && wantScan && !scanning)
        {
            if (scan_timer < SCAN_WAIT)
            {
                return;
            }

            Log.Info("Start scan.");
            bleAPI?.ScanForPeripheralsWithServices(servicesUUIDs.Length == 0 ? null : servicesUUIDs, true);
            scanning = true;
            scan_timer = 0;
        }

        if (scanning && (!scanningEnabled || scan_timer >= SCAN_TIME))
        {
            Log.Info("Stop scan.");
            bleAPI?.StopScan();
            scanning = false;
            scan_timer = 0;
        }
    }

    private void Advertise(bool wantAdvert)
    {
        var ac = advertConnection;
        if (!wantAdvert && advertising)
        {
            Log.Info("Stop advert.");
            bleAPI?.StopAdvertising();

            // A slot that found its peer by scanning meanwhile keeps the node it joined for that link.
            if (ac is not null && ac.device_UUID.Length == 0)
            {
                NetworkManager.instance.removeConnection(ac);
            }

            advertising = false;
        }

        if (!wantAdvert || advertising || ac is null)
        {
            return;
        }

        var api = bleAPI;
        if (!advertisingInitialized)
        {
            Log.Info("BEGIN ADVERTISINT AS " + ac.Name + "!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!");
            api?.PeripheralName(advertName);
            api?.CreateCharacteristic(
                ac.rx_characteristic_UUID,
                CBCharacteristicProperties.CBCharacteristicPropertyRead | CBCharacteristicProperties.CBCharacteristicPropertyNotify,
                CBAttributePermissions.CBAttributePermissionsReadable,
                null,
                0);
            api?.CreateCharacteristic(
                ac.tx_characteristic_UUID,
                CBCharacteristicProperties.CBCharacteristicPropertyWriteWithoutResponse,
                CBAttributePermissions.CBAttributePermissionsWriteable,
                null,
                0);
            api?.CreateService(ac.service_UUID, true);
            advertisingInitialized = true;
        }

        if (advertisingEnabled)
        {
            api?.PeripheralName(advertName);
            NetworkManager.instance.addConnection(ac, ac.nodeType);
            Log.Info("Start advert.");
            api?.StartAdvertising(ac.service_UUID);
            advertising = true;
        }
    }

    private void AgePendingConnections()
    {
        if (pending.Count == 0)
        {
            return;
        }

        using (LockDevices())
        {
            for (var i = 0; i < pending.Count;)
            {
                var p = pending[i];
                if (p.d_waitCount >= MAX_UPDATES_FOR_PENDING_CONNECTION)
                {
                    bleAPI?.DisconnectPeripheral(p.d_UUID);
                    characteristics.Forget(p.d_UUID);
                    pending.RemoveAt(i);
                }
                else
                {
                    p.incr();
                    i++;
                }
            }
        }
    }
}
