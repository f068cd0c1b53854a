using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using Tmds.DBus.Protocol;
using static MekanCompanion.BlueZ.BlueZInterfaces;

namespace MekanCompanion.BlueZ;

/// <summary>The plugin's hold on the bus, the daemon and the adapter, and how it follows each of them.</summary>
public sealed partial class BlueZPlugin
{
    private const string BusName = "org.freedesktop.DBus";

    /// <summary>First wait before the bus is tried again after it went away; it doubles up to <see cref="RetryMax"/>.</summary>
    private static readonly TimeSpan RetryFirst = TimeSpan.FromMilliseconds(250);

    private static readonly TimeSpan RetryMax = TimeSpan.FromSeconds(5);

    private readonly List<IDisposable> watches = [];
    private volatile DBusConnection? bus;
    private volatile string? adapter;

    /// <summary>The app started Bluetooth and has not stopped it: losses are followed and recovered from.</summary>
    private volatile bool started;

    /// <summary>Why Bluetooth cannot be used now, as the app was told; null while it can (or before the first start).</summary>
    private volatile string? unavailable;

    private CancellationTokenSource? retry;

    private async Task InitializeAsync(bool asPeripheral)
    {
        started = true;
        try
        {
            if (bus is null)
            {
                await ConnectBusAsync().ConfigureAwait(false);
            }

            if (adapter is null)
            {
                await TakeUpDaemonAsync().ConfigureAwait(false);
            }
        }
#pragma warning disable CA1031 // Every failure becomes an error message to the app.
        catch (Exception e)
#pragma warning restore CA1031
        {
            // The app is told every time it asks, the log only when the reason is new; the reason
            // stays for the requests after it.
            var text = Describe("start Bluetooth", e);
            Log.Write(text == unavailable ? LogLevel.Info : LogLevel.Warning, "BlueZ: " + text);
            unavailable = text;
            pump.Add(BlueZText.Error(text));
            return;
        }

        Log.Info("BlueZ: using adapter " + adapter);
        pump.Add(BlueZCallback.Message(BleMessageCodes.READY, "Initialized"));
        if (asPeripheral && !Locked(() => tree.CanAdvertise(adapter!)))
        {
            // The central role works; the app hears why nobody will find it.
            Log.Warning("BlueZ: " + BlueZErrors.PERIPHERAL_UNSUPPORTED);
            pump.Add(BlueZText.Error(BlueZErrors.PERIPHERAL_UNSUPPORTED));
        }
    }

    private async Task DeInitializeAsync()
    {
        started = false;
        retry?.Cancel();
        retry = null;
        if (bus is { } connection)
        {
            await StopScanAsync().ConfigureAwait(false);
            await StopPeripheralAsync().ConfigureAwait(false);

            // Only what this app connected: a headset or keyboard of the user's stays as it is.
            foreach (var device in Locked(() => tree.OurConnectedDevices()))
            {
                await Quietly(CallAsync(device, DEVICE, "Disconnect")).ConfigureAwait(false);
            }

            Forget();
            connection.Dispose();
        }

        // What the app wished for ends with it, even while Bluetooth was away.
        scanUuids = null;
        advertiseWanted = false;
        Locked(() => tree.Scanning = false);
        unavailable = null;
        pump.Add(BlueZCallback.Message(BleMessageCodes.STOPPED, "DeInitialized"));
    }

    /// <summary>Connects to the bus and watches the daemon's signals and its name; the bus's loss is noticed from here on.</summary>
    private async Task ConnectBusAsync()
    {
        var connection = new DBusConnection(busAddress ?? DBusAddress.System ?? throw new BlueZException(BlueZErrors.NO_SYSTEM_BUS));
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            await WatchAsync(connection).ConfigureAwait(false);
        }
        catch
        {
            connection.Dispose();
            DisposeWatches();
            throw;
        }

        bus = connection;
        _ = connection.DisconnectedAsync().ContinueWith(
            _ => Enqueue("follow the bus", () => BusLostAsync(connection)),
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    /// <summary>Reads the daemon's objects and takes the first adapter that is on.</summary>
    private async Task TakeUpDaemonAsync()
    {
        var connection = Connection();
        var objects = await connection.CallMethodAsync(
            Method(connection, SERVICE, "/", OBJECT_MANAGER, "GetManagedObjects"),
            static (m, _) => DBusValues.ManagedObjects(m)).ConfigureAwait(false);
        var ignored = new List<BlueZCallback>();
        var found = Locked(() =>
        {
            tree.Clear(ignored);
            foreach (var (path, interfaces) in objects)
            {
                tree.InterfacesAdded(path, interfaces, ignored);
            }

            return tree.PoweredAdapter();
        });
        if (found is null)
        {
            throw new BlueZException(objects.Any(o => o.Interfaces.ContainsKey(ADAPTER)) ? BlueZErrors.ADAPTER_OFF : BlueZErrors.NO_ADAPTER);
        }

        daemonOwner = await connection.CallMethodAsync(
            Method(connection, BusName, "/org/freedesktop/DBus", BusName, "GetNameOwner", "s", (ref MessageWriter w) => w.WriteString(SERVICE)),
            static (m, _) => m.GetBodyReader().ReadString()).ConfigureAwait(false);

        adapter = found;
        unavailable = null;
    }

    private async Task WatchAsync(DBusConnection connection)
    {
        watches.Add(await connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Sender = SERVICE, Interface = OBJECT_MANAGER, Member = "InterfacesAdded" },
            static (m, _) =>
            {
                var reader = m.GetBodyReader();
                var path = reader.ReadObjectPathAsString();
                return (path, DBusValues.Interfaces(ref reader));
            },
            n => Signal(connection, n, (added, output) => tree.InterfacesAdded(added.path, added.Item2, output), added => added.Item2.ContainsKey(ADAPTER)),
            emitOnCapturedContext: false).ConfigureAwait(false));
        watches.Add(await connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Sender = SERVICE, Interface = OBJECT_MANAGER, Member = "InterfacesRemoved" },
            static (m, _) =>
            {
                var reader = m.GetBodyReader();
                return (reader.ReadObjectPathAsString(), reader.ReadArrayOfString());
            },
            n => Signal(connection, n, (removed, output) => tree.InterfacesRemoved(removed.Item1, removed.Item2, output), removed => removed.Item2.Contains(ADAPTER)),
            emitOnCapturedContext: false).ConfigureAwait(false));
        watches.Add(await connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Sender = SERVICE, Interface = PROPERTIES, Member = "PropertiesChanged", PathNamespace = "/org/bluez" },
            static (m, _) =>
            {
                var path = m.PathAsString ?? string.Empty;
                var reader = m.GetBodyReader();
                var iface = reader.ReadString();
                var changed = DBusValues.Properties(reader.ReadDictionaryOfStringToVariantValue());
                return (path, iface, changed, reader.ReadArrayOfString());
            },
            n => Signal(connection, n, (c, output) => tree.PropertiesChanged(c.path, c.iface, c.changed, output, c.Item4), c => c.iface == ADAPTER),
            emitOnCapturedContext: false).ConfigureAwait(false));
        watches.Add(await connection.AddMatchAsync(
            new MatchRule { Type = MessageType.Signal, Sender = BusName, Interface = BusName, Member = "NameOwnerChanged", Arg0 = SERVICE },
            static (m, _) =>
            {
                var reader = m.GetBodyReader();
                reader.ReadString();
                reader.ReadString();
                return reader.ReadString();
            },
            n =>
            {
                if (n.HasValue && n.Value is { } owner && connection == bus)
                {
                    daemonOwner = owner.Length == 0 ? null : owner;
                    Enqueue("follow the Bluetooth service", () => owner.Length == 0 ? DaemonLostAsync() : DaemonBackAsync());
                }
            },
            emitOnCapturedContext: false).ConfigureAwait(false));
    }

    /// <summary>Applies a signal of the bus in use; one about an adapter has the plugin look at its adapter again.</summary>
    private void Signal<T>(DBusConnection connection, Notification<T> n, Action<T, List<BlueZCallback>> apply, Func<T, bool> aboutAdapter)
    {
        if (!n.HasValue || connection != bus)
        {
            return;
        }

        var value = n.Value;
        var output = new List<BlueZCallback>();
        Locked(() => apply(value, output));
        pump.AddRange(output);
        if (aboutAdapter(value))
        {
            Enqueue("follow the adapter", FollowAdapterAsync);
        }
    }

    private Task FollowAdapterAsync()
    {
        if (!started || bus is null)
        {
            return Task.CompletedTask;
        }

        if (adapter is { } current)
        {
            var (present, powered) = Locked(() => (tree.HasAdapter(current), tree.IsPowered(current)));
            if (!present || !powered)
            {
                Lost(present ? BlueZErrors.ADAPTER_OFF : BlueZErrors.ADAPTER_REMOVED, clearTree: false);
            }

            return Task.CompletedTask;
        }

        return Locked(() => tree.PoweredAdapter()) is { } found ? RegainedAsync(found) : Task.CompletedTask;
    }

    private Task DaemonLostAsync()
    {
        if (started && bus is not null)
        {
            Lost(BlueZErrors.SERVICE_STOPPED, clearTree: true);
        }

        return Task.CompletedTask;
    }

    private async Task DaemonBackAsync()
    {
        if (!started || bus is null || adapter is not null)
        {
            return;
        }

        try
        {
            await TakeUpDaemonAsync().ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName == "org.freedesktop.DBus.Error.ServiceUnknown")
        {
            // Not on the bus (yet): its name is followed, and its coming is taken up then.
            Log.Info("BlueZ: waiting for the Bluetooth service");
            return;
        }
#pragma warning disable CA1031 // Back, but not usable: the app is told why.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Unavailable(Describe("start Bluetooth", e));
            return;
        }

        await RegainedAsync(adapter!).ConfigureAwait(false);
    }

    private Task BusLostAsync(DBusConnection connection)
    {
        // A bus the plugin closed itself is not news.
        if (bus != connection)
        {
            return Task.CompletedTask;
        }

        Log.Warning("BlueZ: the connection to the system message bus ended");
        Lost(BlueZErrors.BUS_LOST, clearTree: true);
        Forget();
        connection.Dispose();
        var stop = new CancellationTokenSource();
        retry = stop;
        _ = Task.Run(() => ReconnectAsync(stop.Token), CancellationToken.None);
        return Task.CompletedTask;
    }

    /// <summary>Tries the bus again, waiting longer after each miss; the daemon is taken up once the bus is back.</summary>
    private async Task ReconnectAsync(CancellationToken stop)
    {
        var wait = RetryFirst;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(wait, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            var back = await OnQueue(async () =>
            {
                if (!started || bus is not null || stop.IsCancellationRequested)
                {
                    return true;
                }

                try
                {
                    await ConnectBusAsync().ConfigureAwait(false);
                }
#pragma warning disable CA1031 // Not back yet: tried again later, and the app was told already.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Log.Info("BlueZ: the system message bus is not back yet: " + e.Message);
                    return false;
                }

                // On the bus again; the daemon's name is followed from here.
                await DaemonBackAsync().ConfigureAwait(false);
                return true;
            }).ConfigureAwait(false);
            if (back)
            {
                return;
            }

            wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, RetryMax.Ticks));
        }
    }

    /// <summary>Bluetooth is usable again: the app hears ready, and the scan and the advertised service it wanted come back.</summary>
    private async Task RegainedAsync(string found)
    {
        adapter = found;
        unavailable = null;
        discovering = false;
        Log.Info("BlueZ: Bluetooth is back, using adapter " + found);
        pump.Add(BlueZCallback.Message(BleMessageCodes.READY, "Initialized"));
        await ResumeDiscoveryAsync().ConfigureAwait(false);
        await ResumePeripheralAsync().ConfigureAwait(false);
    }

    /// <summary>Bluetooth went away: the app's links go down, the reason is told once, then stopped.</summary>
    private void Lost(string reason, bool clearTree)
    {
        var output = new List<BlueZCallback>();
        Locked(() =>
        {
            if (clearTree)
            {
                tree.Clear(output);
            }
            else
            {
                tree.DropLinks(output);
            }
        });
        pump.AddRange(output);
        var wasUp = adapter is not null;
        adapter = null;
        discovering = false;
        LosePeripheral();
        Unavailable(reason);
        if (wasUp)
        {
            pump.Add(BlueZCallback.Message(BleMessageCodes.STOPPED, "DeInitialized"));
        }
    }

    /// <summary>Tells the app why Bluetooth cannot be used, when that is news.</summary>
    private void Unavailable(string reason)
    {
        if (unavailable != reason)
        {
            unavailable = reason;
            Log.Warning("BlueZ: " + reason);
            pump.Add(BlueZText.Error(reason));
        }
    }

    /// <summary>Lets go of the bus in use (before it is closed, so its end is not taken for a loss).</summary>
    private void Forget()
    {
        bus = null;
        daemonOwner = null;
        adapter = null;
        discovering = false;
        DisposeWatches();
    }

    private void DisposeWatches()
    {
        foreach (var w in watches)
        {
            w.Dispose();
        }

        watches.Clear();
    }
}
