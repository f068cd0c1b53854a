using System.Globalization;
using System.Net.Sockets;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using Tmds.DBus.Protocol;
using static MekanCompanion.BlueZ.BlueZInterfaces;

namespace MekanCompanion.BlueZ;

/// <summary>
/// The BLE plugin for Linux, over the Bluetooth daemon's D-Bus interface: the central role and the
/// app's own advertised service. Every call returns at once; requests go to the daemon one after
/// another (connects in a lane of their own, one at a time, as they can take seconds), and what it
/// answers or signals becomes callback texts delivered on the plugin's own thread. Failures become
/// error messages (3), never exceptions. Once started, the plugin follows the bus, the daemon and
/// the adapter: losing one reports the app's links down and the reason once, then stopped (2);
/// their return is taken up by itself and reported ready (1) again.
/// </summary>
public sealed partial class BlueZPlugin : IBlePlugin, IDisposable
{
    /// <summary>The ATT MTU every link has before it is exchanged for a larger one.</summary>
    private const ushort DefaultMtu = 23;

    private readonly string? busAddress;
    private readonly CallbackPump pump = new();
    private readonly BlueZObjectTree tree = new();
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;
    private Task connectTail = Task.CompletedTask;

    // Owned by the request queue: written only by work running on it.
    private string[]? scanUuids;
    private bool discovering;
    private int connectsInFlight;

    /// <summary>A plugin on the system bus, or on the bus at <paramref name="busAddress"/>.</summary>
    public BlueZPlugin(string? busAddress = null) => this.busAddress = busAddress;

    public void setListener(IBleListener listener) => pump.Listener = listener;

    public void setReceiverObject(string name) => pump.Receiver = name;

    public void bleInitialize(bool asCentral, bool asPeripheral) => Enqueue("start Bluetooth", () => InitializeAsync(asPeripheral));

    public void bleDeInitialize() => Enqueue("stop Bluetooth", DeInitializeAsync);

    public void bleScanForPeripheralsWithServices(string serviceUUIDs) => Enqueue("scan", () =>
    {
        var uuids = serviceUUIDs.Split(BleMessageCodes.SERVICE_LIST_SEPARATOR, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (!started)
        {
            throw new BlueZException(BlueZErrors.NOT_STARTED);
        }

        // While Bluetooth is away the wish is kept; discovery starts once it is back.
        scanUuids = uuids;
        Locked(() => tree.Scanning = true);
        return adapter is null ? Task.CompletedTask : StartDiscoveryAsync();
    });

    public void bleStopScan() => Enqueue("stop the scan", StopScanAsync);

    public void bleConnectToPeripheral(string address) => EnqueueConnect("connect to " + address, async () =>
    {
        var path = await OnQueue(async () =>
        {
            var path = RequireDevice(address);
            Locked(() => tree.Claim(address));
            connectsInFlight++;
            await PauseDiscoveryAsync().ConfigureAwait(false);
            return path;
        }).ConfigureAwait(false);
        try
        {
            await CallAsync(path, DEVICE, "Connect").ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName == "org.bluez.Error.AlreadyConnected")
        {
            // Carried on from below, as a success.
        }
        finally
        {
            await OnQueue(async () =>
            {
                connectsInFlight--;
                await ResumeDiscoveryAsync().ConfigureAwait(false);
                return true;
            }).ConfigureAwait(false);
        }

        var output = new List<BlueZCallback>();
        Locked(() => tree.Connected(address, output));
        pump.AddRange(output);
    });

    public void bleDisconnectPeripheral(string address) => Enqueue("disconnect from " + address, () =>
        CallAsync(RequireDevice(address), DEVICE, "Disconnect"));

    public void bleReadRSSI(string address) => Enqueue("read the signal strength of " + address, async () =>
    {
        var path = RequireDevice(address);
        short rssi;
        try
        {
            rssi = await GetPropertyAsync(path, DEVICE, "RSSI", static v => v.GetInt16()).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName == "org.freedesktop.DBus.Error.InvalidArgs")
        {
            throw new BlueZException("No signal strength is known for " + BlueZText.Address(address) + " now.", e);
        }

        Locked(() => tree.SetRssi(address, rssi));
        pump.Add(BlueZCallback.Message(
            BleMessageCodes.DID_READ_RSSI,
            BlueZText.Fields("DidReadRSSI", BlueZText.Address(address), rssi.ToString(CultureInfo.InvariantCulture))));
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
            if (!withResponse)
            {
                // A command write is one packet of the link: what does not fit would be cut or dropped.
                var mtu = Locked(() => tree.Mtu(path)) ?? await ReadMtuAsync(path).ConfigureAwait(false);
                if (copy.Length > mtu - 3)
                {
                    Log.Warning(string.Create(
                        CultureInfo.InvariantCulture,
                        $"BlueZ: not written to {BlueZText.Uuid(characteristic)} of {BlueZText.Address(address)}: {copy.Length} bytes do not fit one write of its link (MTU {mtu}, at most {mtu - 3} bytes)"));
                    return;
                }
            }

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

    /// <summary>Stops scanning, drops the app's links, leaves the bus and delivers the last callbacks.</summary>
    public void Dispose()
    {
        Task last;
        lock (gate)
        {
            last = tail;
        }

        // Bounded: a daemon that stopped answering must not hold the app's exit.
        if (!last.Wait(TimeSpan.FromSeconds(2)) || bus is not null || started)
        {
            Guarded("stop Bluetooth", DeInitializeAsync).Wait(TimeSpan.FromSeconds(2));
        }

        pump.Dispose();
    }

    private async Task StartDiscoveryAsync()
    {
        if (scanUuids is not { } uuids || connectsInFlight > 0)
        {
            return;
        }

        var adapterPath = RequireAdapter();
        var filter = new Dictionary<string, VariantValue>(StringComparer.Ordinal)
        {
            ["Transport"] = "le",
            ["DuplicateData"] = true,
            ["UUIDs"] = VariantValue.Array(uuids.Select(u => u.ToLowerInvariant()).ToArray()),
        };
        await CallAsync(adapterPath, ADAPTER, "SetDiscoveryFilter", "a{sv}", (ref MessageWriter w) => w.WriteDictionary(filter)).ConfigureAwait(false);
        try
        {
            await CallAsync(adapterPath, ADAPTER, "StartDiscovery").ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName == "org.bluez.Error.InProgress")
        {
            // Already scanning for us: the new filter holds.
        }

        discovering = true;
    }

    private async Task StopScanAsync()
    {
        scanUuids = null;
        Locked(() => tree.Scanning = false);
        await PauseDiscoveryAsync().ConfigureAwait(false);
    }

    /// <summary>Stops discovery on the daemon, keeping what the app asked for; some controllers stall a connect while scanning.</summary>
    private async Task PauseDiscoveryAsync()
    {
        if (discovering && adapter is { } adapterPath)
        {
            discovering = false;
            await Quietly(CallAsync(adapterPath, ADAPTER, "StopDiscovery")).ConfigureAwait(false);
        }
    }

    private Task ResumeDiscoveryAsync() => adapter is null || discovering ? Task.CompletedTask : StartDiscoveryAsync();

    private async Task<ushort> ReadMtuAsync(string path)
    {
        ushort mtu;
        try
        {
            mtu = await GetPropertyAsync(path, GATT_CHARACTERISTIC, "MTU", static v => v.GetUInt16()).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException)
        {
            // A daemon too old to say: the smallest MTU every link has.
            mtu = DefaultMtu;
        }

        Locked(() => tree.SetMtu(path, mtu));
        return mtu;
    }

    private Task<T> GetPropertyAsync<T>(string path, string iface, string name, Func<VariantValue, T> read) =>
        Connection().CallMethodAsync(
            Method(path, PROPERTIES, "Get", "ss", (ref MessageWriter w) =>
            {
                w.WriteString(iface);
                w.WriteString(name);
            }),
            (m, _) => read(m.GetBodyReader().ReadVariantValue()));

    /// <summary>Queues <paramref name="work"/> behind the requests before it.</summary>
    private void Enqueue(string doing, Func<Task> work)
    {
        lock (gate)
        {
            tail = tail.ContinueWith(_ => Guarded(doing, work), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Runs <paramref name="work"/> on the request queue and hands back its result or its failure.</summary>
    private Task<T> OnQueue<T>(Func<Task<T>> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            tail = tail.ContinueWith(
                async _ =>
                {
                    try
                    {
                        done.SetResult(await work().ConfigureAwait(false));
                    }
#pragma warning disable CA1031 // Handed to the caller, which reports it.
                    catch (Exception e)
#pragma warning restore CA1031
                    {
                        done.SetException(e);
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default).Unwrap();
        }

        return done.Task;
    }

    /// <summary>Queues a connect behind the connects before it, beside the request queue.</summary>
    private void EnqueueConnect(string doing, Func<Task> work)
    {
        lock (gate)
        {
            connectTail = connectTail.ContinueWith(_ => Guarded(doing, work), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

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

    private DBusConnection Connection() => bus ?? throw new BlueZException(unavailable ?? BlueZErrors.NOT_STARTED);

    /// <summary>The adapter in use; without one, the reason Bluetooth is away is the request's error.</summary>
    private string RequireAdapter() => adapter ?? throw new BlueZException(unavailable ?? BlueZErrors.NOT_STARTED);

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
        Method(Connection(), SERVICE, path, iface, member, signature, body);

    private static MessageBuffer Method(DBusConnection connection, string destination, string path, string iface, string member, string? signature = null, BodyWriter? body = null)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(destination, path, iface, member, signature, MessageFlags.None);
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
