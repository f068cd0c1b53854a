using MekanCompanion.Platform.Ble;

namespace MekanCompanion.BlueZ;

/// <summary>
/// The daemon's objects as far as the plugin needs them (adapters, devices, their GATT services and
/// characteristics), kept up to date from the object manager's and the properties' signals, and the
/// callbacks each change means to the app. Property values are plain: bool, short, ushort, string,
/// byte[] and, for manufacturer data, a dictionary of company identifier to bytes. Not thread-safe;
/// the plugin serialises the calls.
/// </summary>
public sealed class BlueZObjectTree
{
    /// <summary>How long after a device resolved its services their objects may still come and be reported.</summary>
    public const long LATE_GATT_LIMIT_MS = 10_000;

    private readonly Dictionary<string, bool> adapters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DeviceState> devices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Uuid, string Device)> services = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Characteristic> characteristics = new(StringComparer.Ordinal);
    private readonly HashSet<string> ours = new(StringComparer.Ordinal);
    private readonly HashSet<string> gattManagers = new(StringComparer.Ordinal);
    private readonly HashSet<string> advertisingManagers = new(StringComparer.Ordinal);
    private readonly Func<long> clock;

    /// <summary>A tree reading milliseconds from <paramref name="clock"/> (the system's tick count by default).</summary>
    public BlueZObjectTree(Func<long>? clock = null) => this.clock = clock ?? (() => Environment.TickCount64);

    /// <summary>While true, adverts (new devices, signal strength, manufacturer data) become message 7.</summary>
    public bool Scanning { get; set; }

    /// <summary>An object appeared, or was listed at start; <paramref name="interfaces"/> maps interface to properties.</summary>
    public void InterfacesAdded(string path, IReadOnlyDictionary<string, IReadOnlyDictionary<string, object>> interfaces, List<BlueZCallback> output)
    {
        foreach (var (name, props) in interfaces)
        {
            switch (name)
            {
                case BlueZInterfaces.ADAPTER:
                    adapters[path] = props.TryGetValue("Powered", out var p) && p is true;
                    break;
                case BlueZInterfaces.GATT_MANAGER:
                    gattManagers.Add(path);
                    break;
                case BlueZInterfaces.ADVERTISING_MANAGER:
                    advertisingManagers.Add(path);
                    break;
                case BlueZInterfaces.DEVICE:
                    var device = new DeviceState();
                    devices[path] = device;
                    device.Apply(props, []);
                    if (Scanning && device.Address is not null && device.Rssi is not null)
                    {
                        output.Add(device.Advert());
                    }

                    break;
                case BlueZInterfaces.GATT_SERVICE when Text(props, "UUID") is { } uuid && Text(props, "Device") is { } owner:
                    services[path] = (BlueZText.Uuid(uuid), owner);
                    ReportLateGatt(owner, output);
                    break;
                case BlueZInterfaces.GATT_CHARACTERISTIC when Text(props, "UUID") is { } uuid && Text(props, "Service") is { } service:
                    characteristics[path] = new Characteristic(BlueZText.Uuid(uuid), service) { Mtu = props.TryGetValue("MTU", out var m) && m is ushort mtu ? mtu : null };
                    if (services.TryGetValue(service, out var s))
                    {
                        ReportLateGatt(s.Device, output);
                    }

                    break;
            }
        }
    }

    public void InterfacesRemoved(string path, IEnumerable<string> interfaces, List<BlueZCallback> output)
    {
        foreach (var name in interfaces)
        {
            switch (name)
            {
                case BlueZInterfaces.ADAPTER:
                    adapters.Remove(path);
                    break;
                case BlueZInterfaces.GATT_MANAGER:
                    gattManagers.Remove(path);
                    break;
                case BlueZInterfaces.ADVERTISING_MANAGER:
                    advertisingManagers.Remove(path);
                    break;
                case BlueZInterfaces.DEVICE:
                    if (devices.Remove(path, out var device) && device.Connected && device.Address is { } address)
                    {
                        LinkDown(device, address, output);
                    }

                    break;
                case BlueZInterfaces.GATT_SERVICE:
                    services.Remove(path);
                    break;
                case BlueZInterfaces.GATT_CHARACTERISTIC:
                    characteristics.Remove(path);
                    break;
            }
        }
    }

    /// <summary>Properties of the object at <paramref name="path"/> changed; <paramref name="invalidated"/> ones are gone.</summary>
    public void PropertiesChanged(string path, string iface, IReadOnlyDictionary<string, object> changed, List<BlueZCallback> output, IReadOnlyCollection<string>? invalidated = null)
    {
        invalidated ??= [];
        if (iface == BlueZInterfaces.ADAPTER && adapters.ContainsKey(path))
        {
            if (changed.TryGetValue("Powered", out var powered) && powered is bool on)
            {
                adapters[path] = on;
            }
        }
        else if (iface == BlueZInterfaces.DEVICE && devices.TryGetValue(path, out var device))
        {
            var wasConnected = device.Connected;
            var wasResolved = device.ServicesResolved;
            device.Apply(changed, invalidated);
            if (device.Address is not { } address)
            {
                return;
            }

            if (Scanning && device.Rssi is not null && (changed.ContainsKey("RSSI") || changed.ContainsKey("ManufacturerData")))
            {
                output.Add(device.Advert());
            }

            if (device.Connected && !wasConnected)
            {
                LinkUp(device, address, output);
            }

            if (device.Connected && device.ServicesResolved && !wasResolved)
            {
                device.ResolvedAt = clock();
                ReportGatt(path, device, output);
            }

            if (!device.Connected && wasConnected)
            {
                LinkDown(device, address, output);
            }
        }
        else if (iface == BlueZInterfaces.GATT_CHARACTERISTIC && characteristics.TryGetValue(path, out var characteristic))
        {
            if (changed.TryGetValue("MTU", out var m) && m is ushort mtu)
            {
                characteristic.Mtu = mtu;
            }

            if (changed.TryGetValue("Value", out var value) && value is byte[] bytes
                && services.TryGetValue(characteristic.Service, out var service)
                && devices.TryGetValue(service.Device, out var owner) && owner.Address is { } address)
            {
                output.AddRange(Received(address, characteristic.Uuid, bytes));
            }
        }
    }

    /// <summary>
    /// A Connect the app asked for returned. A device the daemon had connected already changes no
    /// property, so what its state says is reported now, each part once.
    /// </summary>
    public void Connected(string address, List<BlueZCallback> output)
    {
        if (DevicePath(address) is not { } path)
        {
            return;
        }

        var device = devices[path];
        if (device.Connected && !device.LinkReported)
        {
            LinkUp(device, device.Address!, output);
        }

        if (device.Connected && device.ServicesResolved)
        {
            device.ResolvedAt ??= clock();
            ReportGatt(path, device, output);
        }
    }

    /// <summary>The app asked to connect to <paramref name="address"/>: its link is the app's to drop.</summary>
    public void Claim(string address) => ours.Add(BlueZText.Address(address));

    /// <summary>Paths of the connected devices the app connected; nobody else's.</summary>
    public IReadOnlyList<string> OurConnectedDevices() =>
        devices.Where(d => d.Value.Connected && d.Value.Address is { } a && ours.Contains(a)).Select(d => d.Key).ToList();

    /// <summary>The daemon's objects are gone (it stopped, or the bus did): the app's links go down, then everything is forgotten.</summary>
    public void Clear(List<BlueZCallback> output)
    {
        DropLinks(output);
        adapters.Clear();
        gattManagers.Clear();
        advertisingManagers.Clear();
        devices.Clear();
        services.Clear();
        characteristics.Clear();
    }

    /// <summary>The adapter went away or off: every link of the app is reported down.</summary>
    public void DropLinks(List<BlueZCallback> output)
    {
        foreach (var device in devices.Values)
        {
            if (device.Connected && device.Address is { } address && ours.Contains(address))
            {
                LinkDown(device, address, output);
            }
        }

        ours.Clear();
    }

    /// <summary>The first adapter that is switched on, or null.</summary>
    public string? PoweredAdapter() => adapters.Where(a => a.Value).Select(a => a.Key).Order(StringComparer.Ordinal).FirstOrDefault();

    public bool HasAdapter(string path) => adapters.ContainsKey(path);

    /// <summary>Whether the adapter can offer the app's own services and advertise them.</summary>
    public bool CanAdvertise(string path) => gattManagers.Contains(path) && advertisingManagers.Contains(path);

    public bool IsPowered(string path) => adapters.TryGetValue(path, out var on) && on;

    /// <summary>The callbacks of a value read from or notified on a characteristic: message 16 and the data route.</summary>
    public static IEnumerable<BlueZCallback> Received(string address, string characteristic, byte[] value)
    {
        var base64 = Convert.ToBase64String(value);
        var upper = BlueZText.Address(address);
        var uuid = BlueZText.Uuid(characteristic);
        yield return BlueZCallback.Value(upper, uuid, base64);
        yield return BlueZCallback.Message(
            BleMessageCodes.DID_UPDATE_VALUE_FOR_CHARACTERISTIC,
            BlueZText.Fields("DidUpdateValueForCharacteristic", upper, uuid, base64));
    }

    /// <summary>The daemon's path of the device the app knows as <paramref name="address"/>, or null.</summary>
    public string? DevicePath(string address)
    {
        foreach (var (path, device) in devices)
        {
            if (string.Equals(device.Address, address, StringComparison.OrdinalIgnoreCase))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>The path of a characteristic of a service of a device, matched by UUID in any case, or null.</summary>
    public string? CharacteristicPath(string address, string service, string characteristic)
    {
        var device = DevicePath(address);
        foreach (var (path, c) in characteristics)
        {
            if (string.Equals(c.Uuid, characteristic, StringComparison.OrdinalIgnoreCase)
                && services.TryGetValue(c.Service, out var s)
                && s.Device == device
                && string.Equals(s.Uuid, service, StringComparison.OrdinalIgnoreCase))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>The ATT MTU of the link a characteristic is on, when the daemon said it.</summary>
    public ushort? Mtu(string characteristicPath) => characteristics.TryGetValue(characteristicPath, out var c) ? c.Mtu : null;

    public void SetMtu(string characteristicPath, ushort mtu)
    {
        if (characteristics.TryGetValue(characteristicPath, out var c))
        {
            c.Mtu = mtu;
        }
    }

    /// <summary>The last signal strength heard from <paramref name="address"/>, or null.</summary>
    public short? Rssi(string address) => DevicePath(address) is { } path ? devices[path].Rssi : null;

    /// <summary>Takes a signal strength read from the daemon.</summary>
    public void SetRssi(string address, short rssi)
    {
        if (DevicePath(address) is { } path)
        {
            devices[path].Apply(new Dictionary<string, object>(StringComparer.Ordinal) { ["RSSI"] = rssi }, []);
        }
    }

    private static void LinkUp(DeviceState device, string address, List<BlueZCallback> output)
    {
        device.LinkReported = true;
        output.Add(Link(BleMessageCodes.CONNECTED_PERIPHERAL, "ConnectedPeripheral", address));
    }

    private void LinkDown(DeviceState device, string address, List<BlueZCallback> output)
    {
        device.LinkReported = false;
        device.ResolvedAt = null;
        device.Reported.Clear();
        ours.Remove(address);
        output.Add(Link(BleMessageCodes.DISCONNECTED_PERIPHERAL, "DisconnectedPeripheral", address));
    }

    /// <summary>GATT objects added after their device resolved its services are reported as they come, for a while.</summary>
    private void ReportLateGatt(string devicePath, List<BlueZCallback> output)
    {
        if (devices.TryGetValue(devicePath, out var device)
            && device.Connected && device.ServicesResolved
            && device.ResolvedAt is { } at && clock() - at <= LATE_GATT_LIMIT_MS)
        {
            ReportGatt(devicePath, device, output);
        }
    }

    /// <summary>Messages 12 and 13 for each service and characteristic of the device not reported yet.</summary>
    private void ReportGatt(string devicePath, DeviceState device, List<BlueZCallback> output)
    {
        var address = device.Address!;
        foreach (var (servicePath, s) in services.Where(s => s.Value.Device == devicePath).OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            if (device.Reported.Add(servicePath))
            {
                output.Add(BlueZCallback.Message(
                    BleMessageCodes.DISCOVERED_SERVICE,
                    BlueZText.Fields("DiscoveredService", address, s.Uuid)));
            }

            foreach (var (path, c) in characteristics.Where(c => c.Value.Service == servicePath).OrderBy(c => c.Key, StringComparer.Ordinal))
            {
                if (device.Reported.Add(path))
                {
                    output.Add(BlueZCallback.Message(
                        BleMessageCodes.DISCOVERED_CHARACTERISTIC,
                        BlueZText.Fields("DiscoveredCharacteristic", address, s.Uuid, c.Uuid)));
                }
            }
        }
    }

    private static BlueZCallback Link(int mtype, string tag, string address) => BlueZCallback.Message(mtype, BlueZText.Fields(tag, address));

    private static string? Text(IReadOnlyDictionary<string, object> props, string key) =>
        props.TryGetValue(key, out var v) ? v as string : null;

    private sealed class Characteristic(string uuid, string service)
    {
        public string Uuid { get; } = uuid;

        public string Service { get; } = service;

        public ushort? Mtu { get; set; }
    }

    private sealed class DeviceState
    {
        public string? Address { get; private set; }

        public string? Name { get; private set; }

        public string? Alias { get; private set; }

        public short? Rssi { get; private set; }

        public IReadOnlyDictionary<ushort, byte[]>? ManufacturerData { get; private set; }

        public bool Connected { get; private set; }

        public bool ServicesResolved { get; private set; }

        /// <summary>Whether the app was told the link is up.</summary>
        public bool LinkReported { get; set; }

        /// <summary>When the services were resolved (milliseconds), while they are.</summary>
        public long? ResolvedAt { get; set; }

        /// <summary>Paths of the services and characteristics the app was told of on this link.</summary>
        public HashSet<string> Reported { get; } = new(StringComparer.Ordinal);

        public void Apply(IReadOnlyDictionary<string, object> props, IReadOnlyCollection<string> invalidated)
        {
            foreach (var (key, value) in props)
            {
                switch (key, value)
                {
                    case ("Address", string a):
                        Address = BlueZText.Address(a);
                        break;
                    case ("Name", string n):
                        Name = n;
                        break;
                    case ("Alias", string n):
                        Alias = n;
                        break;
                    case ("RSSI", short r):
                        Rssi = r;
                        break;
                    case ("ManufacturerData", IReadOnlyDictionary<ushort, byte[]> m):
                        ManufacturerData = m;
                        break;
                    case ("Connected", bool c):
                        Connected = c;
                        break;
                    case ("ServicesResolved", bool s):
                        ServicesResolved = s;
                        break;
                }
            }

            foreach (var key in invalidated)
            {
                switch (key)
                {
                    case "RSSI":
                        Rssi = null;
                        break;
                    case "Name":
                        Name = null;
                        break;
                    case "ManufacturerData":
                        ManufacturerData = null;
                        break;
                }
            }
        }

        public BlueZCallback Advert() => BlueZText.Discovered(Address!, Name ?? Alias, Rssi ?? 0, ManufacturerData);
    }
}
