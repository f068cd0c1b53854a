using System.Globalization;
using System.Net.Sockets;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using Tmds.DBus.Protocol;
using static MekanCompanion.BlueZ.BlueZInterfaces;

namespace MekanCompanion.BlueZ;

/// <summary>
/// The BLE plugin for Linux: the central role over the Bluetooth daemon's D-Bus interface. Every
/// call returns at once; requests go to the daemon one after another (connects on their own, as
/// they can take seconds), and what it answers or signals becomes callback texts delivered on the
/// plugin's own thread. Failures become error messages (3), never exceptions.
/// </summary>
public sealed class BlueZPlugin : IBlePlugin, IDisposable
{
    private readonly string? busAddress;
    private readonly CallbackPump pump = new();
    private readonly BlueZObjectTree tree = new();
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;
    private volatile DBusConnection? bus;
    private volatile string? adapter;
    private int peripheralWarned;

    /// <summary>A plugin on the system bus, or on the bus at <paramref name="busAddress"/>.</summary>
    public BlueZPlugin(string? busAddress = null) => this.busAddress = busAddress;

    public void setListener(IBleListener listener) => pump.Listener = listener;

    public void setReceiverObject(string name) => pump.Receiver = name;

    public void bleInitialize(bool asCentral, bool asPeripheral)
    {
        if (asPeripheral)
        {
            PeripheralUnsupported("bleInitialize as peripheral");
        }

        Enqueue("start Bluetooth", InitializeAsync);
    }

    public void bleDeInitialize() => Enqueue("stop Bluetooth", DeInitializeAsync);

    public void bleScanForPeripheralsWithServices(string serviceUUIDs) => Enqueue("scan", async () =>
    {
        var uuids = serviceUUIDs.Split(BleMessageCodes.SERVICE_LIST_SEPARATOR, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var filter = new Dictionary<string, VariantValue>(StringComparer.Ordinal)
        {
            ["Transport"] = "le",
            ["DuplicateData"] = true,
            ["UUIDs"] = VariantValue.Array(uuids.Select(u => u.ToLowerInvariant()).ToArray()),
        };
        var adapterPath = RequireAdapter();
        await CallAsync(adapterPath, ADAPTER, "SetDiscoveryFilter", "a{sv}", (ref MessageWriter w) => w.WriteDictionary(filter)).ConfigureAwait(false);
        Locked(() => tree.Scanning = true);
        try
        {
            await CallAsync(adapterPath, ADAPTER, "StartDiscovery").ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName == "org.bluez.Error.InProgress")
        {
            // Already scanning for us: the new filter holds.
        }
    });

    public void bleStopScan() => Enqueue("stop the scan", StopScanAsync);

    public void bleConnectToPeripheral(string address) => Start("connect to " + address, () =>
        CallAsync(RequireDevice(address), DEVICE, "Connect"));

    public void bleDisconnectPeripheral(string address) => Enqueue("disconnect from " + address, () =>
        CallAsync(RequireDevice(address), DEVICE, "Disconnect"));

    public void bleReadRSSI(string address) => Enqueue("read the signal strength of " + address, () =>
    {
        var rssi = Locked(() => tree.Rssi(address)) ?? throw new BlueZException("no signal strength was heard from " + address);
        pump.Add(BlueZCallback.Message(
            BleMessageCodes.DID_READ_RSSI,
            BlueZText.Fields("DidReadRSSI", BlueZText.Address(address), rssi.ToString(CultureInfo.InvariantCulture))));
        return Task.CompletedTask;
    });

    public void androidReadCharacteristic(string address, string service, string characteristic) =>
        Enqueue("read " + characteristic + " of " + address, async () =>
        {
            var path = RequireCharacteristic(address, service, characteristic);
            var value = await Connection().CallMethodAsync(
                Method(path, GATT_CHARACTERISTIC, "ReadValue", "a{sv}", (ref MessageWriter w) => w.WriteDictionary(new Dictionary<string, VariantValue>(StringComparer.Ordinal))),
                static (m, _) => m.GetBodyReader().ReadArrayOfByte()).ConfigureAwait(false);
            pump.AddRange(BlueZObjectTree.Received(address, characteristic, value));
        });

    public void androidSubscribeCharacteristic(string address, string service, string characteristic) =>
        Enqueue("subscribe to " + characteristic + " of " + address, () =>
            CallAsync(RequireCharacteristic(address, service, characteristic), GATT_CHARACTERISTIC, "StartNotify"));

    public void androidUnsubscribeCharacteristic(string address, string service, string characteristic) =>
        Enqueue("unsubscribe from " + characteristic + " of " + address, () =>
            CallAsync(RequireCharacteristic(address, service, characteristic), GATT_CHARACTERISTIC, "StopNotify"));

    public void androidWriteCharacteristic(string address, string service, string characteristic, byte[] data, int length, bool withResponse)
    {
        var copy = data.AsSpan(0, Math.Clamp(length, 0, data.Length)).ToArray();
        Enqueue("write to " + characteristic + " of " + address, async () =>
        {
            var path = RequireCharacteristic(address, service, characteristic);
            var options = new Dictionary<string, VariantValue>(StringComparer.Ordinal) { ["type"] = withResponse ? "request" : "command" };
            await CallAsync(path, GATT_CHARACTERISTIC, "WriteValue", "aya{sv}", (ref MessageWriter w) =>
            {
                w.WriteArray(copy);
                w.WriteDictionary(options);
            }).ConfigureAwait(false);
            if (withResponse)
            {
                pump.Add(BlueZCallback.Message(
                    BleMessageCodes.DID_WRITE_CHARACTERISTIC,
                    BlueZText.Fields("DidWriteCharacteristic", BlueZText.Address(address), BlueZText.Uuid(characteristic))));
            }
        });
    }

    public void blePeripheralName(string name) => PeripheralUnsupported(nameof(blePeripheralName));

    public void bleCreateService(string uuid, bool primary) => PeripheralUnsupported(nameof(bleCreateService));

    public void bleRemoveService(string uuid) => PeripheralUnsupported(nameof(bleRemoveService));

    public void bleCreateCharacteristic(string uuid, int properties, int permissions, byte[]? data, int length) =>
        PeripheralUnsupported(nameof(bleCreateCharacteristic));

    public void bleRemoveCharacteristic(string uuid) => PeripheralUnsupported(nameof(bleRemoveCharacteristic));

    public void bleStartAdvertising() => PeripheralUnsupported(nameof(bleStartAdvertising));

    public void bleStopAdvertising() => PeripheralUnsupported(nameof(bleStopAdvertising));

    public void bleUpdateCharacteristicValue(string uuid, byte[] data) => PeripheralUnsupported(nameof(bleUpdateCharacteristicValue));

    /// <summary>Stops scanning, drops the links, leaves the bus and delivers the last callbacks.</summary>
    public void Dispose()
    {
        Task last;
        lock (gate)
        {
            last = tail;
        }

        // Bounded: a daemon that stopped answering must not hold the app's exit.
        if (!last.Wait(TimeSpan.FromSeconds(2)) || bus is not null)
        {
            Guarded("stop Bluetooth", DeInitializeAsync).Wait(TimeSpan.FromSeconds(2));
        }

        pump.Dispose();
    }

    private async Task InitializeAsync()
    {
        if (bus is null)
        {
            var connection = new DBusConnection(busAddress ?? DBusAddress.System ?? throw new BlueZException(BlueZErrors.NO_SYSTEM_BUS));
            try
            {
                await connection.ConnectAsync().ConfigureAwait(false);
                await WatchAsync(connection).ConfigureAwait(false);
                var objects = await connection.CallMethodAsync(
                    Method(connection, "/", OBJECT_MANAGER, "GetManagedObjects"),
                    static (m, _) => DBusValues.ManagedObjects(m)).ConfigureAwait(false);
                var found = objects.FirstOrDefault(o => o.Interfaces.ContainsKey(ADAPTER));
                if (found.Path is null)
                {
                    throw new BlueZException(BlueZErrors.NO_ADAPTER);
                }

                if (found.Interfaces[ADAPTER].TryGetValue("Powered", out var powered) && powered is false)
                {
                    throw new BlueZException(BlueZErrors.ADAPTER_OFF);
                }

                Locked(() =>
                {
                    var ignored = new List<BlueZCallback>();
                    foreach (var (path, interfaces) in objects)
                    {
                        tree.InterfacesAdded(path, interfaces, ignored);
                    }
                });
                adapter = found.Path;
                bus = connection;
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }

        Log.Info("BlueZ: using adapter " + adapter);
        pump.Add(BlueZCallback.Message(BleMessageCodes.READY, "Initialized"));
    }

    private async Task DeInitializeAsync()
    {
        if (bus is { } connection)
        {
            await StopScanAsync().ConfigureAwait(false);
            foreach (var device in Locked(() => tree.ConnectedDevices()))
            {
                await Quietly(CallAsync(device, DEVICE, "Disconnect")).ConfigureAwait(false);
            }

            bus = null;
            adapter = null;
            connection.Dispose();
        }

        pump.Add(BlueZCallback.Message(BleMessageCodes.STOPPED, "DeInitialized"));
    }

    private async Task StopScanAsync()
    {
        var wasScanning = Locked(() =>
        {
            var was = tree.Scanning;
            tree.Scanning = false;
            return was;
        });
        if (wasScanning && adapter is { } adapterPath)
        {
            await Quietly(CallAsync(adapterPath, ADAPTER, "StopDiscovery")).ConfigureAwait(false);
        }
    }

    private async Task WatchAsync(DBusConnection connection)
    {
        await connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Sender = SERVICE, Interface = OBJECT_MANAGER, Member = "InterfacesAdded" },
            static (m, _) =>
            {
                var reader = m.GetBodyReader();
                var path = reader.ReadObjectPathAsString();
                return (path, DBusValues.Interfaces(ref reader));
            },
            n => Signal(connection, n, (added, output) => tree.InterfacesAdded(added.path, added.Item2, output)),
            emitOnCapturedContext: false).ConfigureAwait(false);
        await connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Sender = SERVICE, Interface = OBJECT_MANAGER, Member = "InterfacesRemoved" },
            static (m, _) =>
            {
                var reader = m.GetBodyReader();
                return (reader.ReadObjectPathAsString(), reader.ReadArrayOfString());
            },
            n => Signal(connection, n, (removed, output) => tree.InterfacesRemoved(removed.Item1, removed.Item2, output)),
            emitOnCapturedContext: false).ConfigureAwait(false);
        await connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Sender = SERVICE, Interface = PROPERTIES, Member = "PropertiesChanged", PathNamespace = "/org/bluez" },
            static (m, _) =>
            {
                var path = m.PathAsString ?? string.Empty;
                var reader = m.GetBodyReader();
                var iface = reader.ReadString();
                return (path, iface, DBusValues.Properties(reader.ReadDictionaryOfStringToVariantValue()));
            },
            n => Signal(connection, n, (changed, output) => tree.PropertiesChanged(changed.path, changed.iface, changed.Item3, output)),
            emitOnCapturedContext: false).ConfigureAwait(false);
    }

    private void Signal<T>(DBusConnection connection, Notification<T> n, Action<T, List<BlueZCallback>> apply)
    {
        if (!n.HasValue)
        {
            // Every watch ends with a lost bus: the first to see it forgets the bus (the next start
            // connects afresh) and tells the app once. A bus the plugin closed itself is not news.
            if (n.Type is NotificationType.ConnectionClosed or NotificationType.ConnectionFailed or NotificationType.ReaderFailed
                && Interlocked.CompareExchange(ref bus, null, connection) == connection)
            {
                adapter = null;
                Locked(() => tree.Scanning = false);
                Log.Warning("BlueZ: the connection to the Bluetooth service ended: " + n.CompletionReason.Message);
                pump.Add(BlueZText.Error("The connection to the Bluetooth service was lost."));
            }

            return;
        }

        var value = n.Value;
        var output = new List<BlueZCallback>();
        Locked(() => apply(value, output));
        pump.AddRange(output);
    }

    /// <summary>Queues <paramref name="work"/> behind the requests before it.</summary>
    private void Enqueue(string doing, Func<Task> work)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(_ => Guarded(doing, work), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Runs <paramref name="work"/> beside the queue, for requests that take long.</summary>
    private void Start(string doing, Func<Task> work) => _ = Task.Run(() => Guarded(doing, work));

    private async Task Guarded(string doing, Func<Task> work)
    {
        try
        {
            await work().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // Every failure becomes an error message to the app, never an exception on its thread.
        catch (Exception e)
#pragma warning restore CA1031
        {
            var text = Describe(doing, e);
            Log.Warning("BlueZ: " + text);
            pump.Add(BlueZText.Error(text));
        }
    }

    private static string Describe(string doing, Exception e) => e switch
    {
        BlueZException b => b.Message,
        DBusErrorReplyException r => BlueZErrors.Describe(doing, r.ErrorName, r.ErrorMessage),
        SocketException { SocketErrorCode: SocketError.AccessDenied } or DBusConnectionException { InnerException: SocketException { SocketErrorCode: SocketError.AccessDenied } } =>
            BlueZErrors.PERMISSION_DENIED,
        DBusConnectionException { InnerException: SocketException } or SocketException => BlueZErrors.NO_SYSTEM_BUS,
        UnauthorizedAccessException => BlueZErrors.PERMISSION_DENIED,
        DBusConnectionClosedException => "Cannot " + doing + ": the connection to the Bluetooth service was closed.",
        _ => "Cannot " + doing + ": " + e.Message,
    };

    private static async Task Quietly(Task call)
    {
        try
        {
            await call.ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e)
        {
            Log.Info("BlueZ: " + e.ErrorName + " " + e.ErrorMessage);
        }
    }

    private void PeripheralUnsupported(string call)
    {
        Log.Warning("BlueZ: " + call + " is not supported here (central role only)");
        if (Interlocked.Exchange(ref peripheralWarned, 1) == 0)
        {
            pump.Add(BlueZText.Error(BlueZErrors.PERIPHERAL_UNSUPPORTED));
        }
    }

    private DBusConnection Connection() => bus ?? throw new BlueZException("Bluetooth is not started.");

    private string RequireAdapter() => adapter ?? throw new BlueZException("Bluetooth is not started.");

    private string RequireDevice(string address)
    {
        RequireAdapter();
        return Locked(() => tree.DevicePath(address)) ?? throw new BlueZException("Cannot find " + address + "; scan for it first.");
    }

    private string RequireCharacteristic(string address, string service, string characteristic)
    {
        RequireAdapter();
        return Locked(() => tree.CharacteristicPath(address, service, characteristic))
            ?? throw new BlueZException(address + " has no characteristic " + characteristic + " in service " + service + ".");
    }

    private Task CallAsync(string path, string iface, string member, string? signature = null, BodyWriter? body = null) =>
        Connection().CallMethodAsync(Method(path, iface, member, signature, body));

    private MessageBuffer Method(string path, string iface, string member, string? signature = null, BodyWriter? body = null) =>
        Method(Connection(), path, iface, member, signature, body);

    private static MessageBuffer Method(DBusConnection connection, string path, string iface, string member, string? signature = null, BodyWriter? body = null)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(SERVICE, path, iface, member, signature, MessageFlags.None);
            body?.Invoke(ref writer);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private T Locked<T>(Func<T> read)
    {
        lock (tree)
        {
            return read();
        }
    }

    private void Locked(Action change)
    {
        lock (tree)
        {
            change();
        }
    }
}
