using System.Globalization;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.BlueZ;

/// <summary>
/// The daemon's objects as far as the plugin needs them (devices, their GATT services and
/// characteristics), kept up to date from the object manager's and the properties' signals, and the
/// callbacks each change means to the app. Property values are plain: bool, short, string,
/// byte[] and, for manufacturer data, a dictionary of company identifier to bytes. Not thread-safe;
/// the plugin serialises the calls.
/// </summary>
public sealed class BlueZObjectTree
{
    private readonly Dictionary<string, DeviceState> devices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Uuid, string Device)> services = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Uuid, string Service)> characteristics = new(StringComparer.Ordinal);

    /// <summary>While true, adverts (new devices, signal strength, manufacturer data) become message 7.</summary>
    public bool Scanning { get; set; }

    /// <summary>An object appeared, or was listed at start; <paramref name="interfaces"/> maps interface to properties.</summary>
    public void InterfacesAdded(string path, IReadOnlyDictionary<string, IReadOnlyDictionary<string, object>> interfaces, List<BlueZCallback> output)
    {
        foreach (var (name, props) in interfaces)
        {
            switch (name)
            {
                case BlueZInterfaces.DEVICE:
                    var device = new DeviceState();
                    devices[path] = device;
                    device.Apply(props);
                    if (Scanning && device.Address is not null && device.Rssi is not null)
                    {
                        output.Add(device.Advert());
                    }
                    break;
                case BlueZInterfaces.GATT_SERVICE when Text(props, "UUID") is { } uuid && Text(props, "Device") is { } owner:
                    services[path] = (BlueZText.Uuid(uuid), owner);
                    break;
                case BlueZInterfaces.GATT_CHARACTERISTIC when Text(props, "UUID") is { } uuid && Text(props, "Service") is { } service:
                    characteristics[path] = (BlueZText.Uuid(uuid), service);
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
                case BlueZInterfaces.DEVICE:
                    if (devices.Remove(path, out var device) && device.Connected && device.Address is { } address)
                    {
                        output.Add(Link(BleMessageCodes.DISCONNECTED_PERIPHERAL, "DisconnectedPeripheral", address));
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

    /// <summary>Properties of the object at <paramref name="path"/> changed.</summary>
    public void PropertiesChanged(string path, string iface, IReadOnlyDictionary<string, object> changed, List<BlueZCallback> output)
    {
        if (iface == BlueZInterfaces.DEVICE && devices.TryGetValue(path, out var device))
        {
            var wasConnected = device.Connected;
            var wasResolved = device.ServicesResolved;
            device.Apply(changed);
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
                output.Add(Link(BleMessageCodes.CONNECTED_PERIPHERAL, "ConnectedPeripheral", address));
            }

            if (device.Connected && device.ServicesResolved && !wasResolved)
            {
                Discovered(path, address, output);
            }

            if (!device.Connected && wasConnected)
            {
                output.Add(Link(BleMessageCodes.DISCONNECTED_PERIPHERAL, "DisconnectedPeripheral", address));
            }
        }
        else if (iface == BlueZInterfaces.GATT_CHARACTERISTIC
            && changed.TryGetValue("Value", out var value) && value is byte[] bytes
            && characteristics.TryGetValue(path, out var characteristic)
            && services.TryGetValue(characteristic.Service, out var service)
            && devices.TryGetValue(service.Device, out var owner) && owner.Address is { } address)
        {
            output.AddRange(Received(address, characteristic.Uuid, bytes));
        }
    }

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

    /// <summary>The last signal strength heard from <paramref name="address"/>, or null.</summary>
    public short? Rssi(string address) => DevicePath(address) is { } path ? devices[path].Rssi : null;

    /// <summary>Paths of the devices that are connected now.</summary>
    public IEnumerable<string> ConnectedDevices() => devices.Where(d => d.Value.Connected).Select(d => d.Key).ToList();

    private void Discovered(string devicePath, string address, List<BlueZCallback> output)
    {
        foreach (var (servicePath, s) in services.Where(s => s.Value.Device == devicePath).OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            output.Add(BlueZCallback.Message(
                BleMessageCodes.DISCOVERED_SERVICE,
                BlueZText.Fields("DiscoveredService", address, s.Uuid)));
            foreach (var c in characteristics.Where(c => c.Value.Service == servicePath).OrderBy(c => c.Key, StringComparer.Ordinal))
            {
                output.Add(BlueZCallback.Message(
                    BleMessageCodes.DISCOVERED_CHARACTERISTIC,
                    BlueZText.Fields("DiscoveredCharacteristic", address, s.Uuid, c.Value.Uuid)));
            }
        }
    }

    private static BlueZCallback Link(int mtype, string tag, string address) => BlueZCallback.Message(mtype, BlueZText.Fields(tag, address));

    private static string? Text(IReadOnlyDictionary<string, object> props, string key) =>
        props.TryGetValue(key, out var v) ? v as string : null;

    private sealed class DeviceState
    {
        public string? Address { get; private set; }

        public string? Name { get; private set; }

        public short? Rssi { get; private set; }

        public IReadOnlyDictionary<ushort, byte[]>? ManufacturerData { get; private set; }

        public bool Connected { get; private set; }

        public bool ServicesResolved { get; private set; }

        public void Apply(IReadOnlyDictionary<string, object> props)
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
        }

        public BlueZCallback Advert() => BlueZText.Discovered(Address!, Name, Rssi ?? 0, ManufacturerData);
    }
}
