/*
 * Each public call takes its arguments on the caller's thread and queues the work, so the
 * registration flags change one request at a time. Characteristics are only declared at first;
 * creating a service publishes it, exports the objects on the bus and registers them with the
 * daemon. Advertising takes the same path through its own flag, and what centrals write or
 * subscribe to comes back through the callback pump. The flags record what the daemon currently
 * holds, while the application object and the advertising wish outlive a loss, so that both can be
 * registered anew.
 */
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using Tmds.DBus.Protocol;
using static MekanCompanion.BlueZ.BlueZInterfaces;

namespace MekanCompanion.BlueZ;

/// <summary>
/// The peripheral role: the app's own services, exported on the bus and registered with the
/// daemon, and its advertisement. What a central writes becomes message 9; a value the app sets
/// is emitted to subscribed centrals. After a loss both are registered again once Bluetooth is back.
/// </summary>
public sealed partial class BlueZPlugin
{
    /// <summary>
    /// Null until the Application property is first read. Stop, loss and resume read this field
    /// instead of the property, so they do not create an application just to find it empty.
    /// </summary>
    private GattApplication? application;

    // Owned by the request queue.
    private DBusConnection? exportedOn;
    /// <summary>
    /// True only after the daemon has accepted the registration; cleared before a renewed attempt,
    /// so a failed one leaves it false.
    /// </summary>
    private bool applicationRegistered;
    private bool advertisementRegistered;
    /// <summary>
    /// What the app asked for, as opposed to what the daemon holds: LosePeripheral leaves it set
    /// and ResumePeripheralAsync acts on it.
    /// </summary>
    private bool advertiseWanted;

    /// <summary>The unique name of the daemon on the bus: the only caller the app's services answer.</summary>
    private volatile string? daemonOwner;

    /// <summary>
    /// The owner is passed as a delegate, not a string, so the application sees the current
    /// daemonOwner even though it is built only once and the daemon may return under another name.
    /// </summary>
    private GattApplication Application => LazyInitializer.EnsureInitialized(ref application, () => new GattApplication(
        () => daemonOwner,
        (uuid, value) => pump.Add(BlueZCallback.Message(
            BleMessageCodes.PERIPHERAL_RECEIVED_WRITE_DATA,
            BlueZText.Fields("PeripheralReceivedWriteData", uuid, Convert.ToBase64String(value)))),
        any => pump.Add(BlueZCallback.Message(
            BleMessageCodes.DEBUG,
            any ? BleMessageCodes.TEXT_CENTRAL_CONNECTED : BleMessageCodes.TEXT_CENTRAL_DISCONNECTED))));

    public void blePeripheralName(string name) => Enqueue("name the app's service", () =>
    {
        Application.LocalName = name;
        return Task.CompletedTask;
    });

    public void bleCreateCharacteristic(string uuid, int properties, int permissions, byte[]? data, int length)
    {
        // Copied before queueing, since the caller may reuse its array by the time the work runs.
        // The length is clamped to the array: 30 for 20 bytes takes 20, -1 takes none, and null
        // data gives an empty value.
        var value = data is null ? [] : data.AsSpan(0, Math.Clamp(length, 0, data.Length)).ToArray();
        Enqueue("offer characteristic " + uuid, () =>
        {
            Application.Declare(uuid, GattFlags.Of(properties, permissions), value);
            return Task.CompletedTask;
        });
    }

    public void bleCreateService(string uuid, bool primary) => Enqueue("offer service " + uuid, async () =>
    {
        // Must come before the registration, during which the daemon reads the objects. The
        // message below is sent only if that succeeds; a failure throws past it and Guarded
        // reports it instead.
        Application.Publish(uuid, primary);
        await RegisterApplicationAsync().ConfigureAwait(false);
        pump.Add(BlueZCallback.Message(BleMessageCodes.SERVICE_ADDED, BlueZText.Fields("ServiceAdded", BlueZText.Uuid(uuid))));
    });

    public void bleRemoveService(string uuid) => Enqueue("withdraw service " + uuid, () =>
        Application.RemoveService(uuid) ? ReregisterApplicationAsync() : Task.CompletedTask);

    public void bleRemoveCharacteristic(string uuid) => Enqueue("withdraw characteristic " + uuid, () =>
        Application.RemoveCharacteristic(uuid) ? ReregisterApplicationAsync() : Task.CompletedTask);

    public void bleStartAdvertising() => Enqueue("advertise", () =>
    {
        // Set before the attempt: if registration fails because the adapter is away, the app gets
        // the error but the wish stays for ResumePeripheralAsync.
        advertiseWanted = true;
        return RegisterAdvertisementAsync();
    });

    public void bleStopAdvertising() => Enqueue("stop advertising", async () =>
    {
        advertiseWanted = false;
        // Stopping when nothing is registered only clears the wish and sends no message.
        if (advertisementRegistered)
        {
            await UnregisterAdvertisementAsync().ConfigureAwait(false);
            pump.Add(BlueZCallback.Message(BleMessageCodes.STOPPED_ADVERTISING, BleMessageCodes.TEXT_STOPPED_ADVERTISING));
        }
    });

    public void bleUpdateCharacteristicValue(string uuid, byte[] data)
    {
        var value = (byte[])data.Clone();
        Enqueue("update characteristic " + uuid, () =>
        {
            var (path, notifying) = Application.SetValue(uuid, value)
                ?? throw new BlueZException("Cannot update characteristic " + uuid + ": the app does not offer it.");
            // Without a subscriber or an exported connection the value is only set, and no signal
            // goes out.
            if (notifying && exportedOn is { } connection)
            {
                EmitValue(connection, path, value);
            }

            return Task.CompletedTask;
        });
    }

    /// <summary>
    /// The body must follow the signature "sa{sv}as": the interface name, the changed properties
    /// with their new values, then the names of invalidated properties, here none.
    /// </summary>
    private static void EmitValue(DBusConnection connection, string path, byte[] value)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteSignalHeader(null, path, PROPERTIES, "PropertiesChanged", "sa{sv}as");
            writer.WriteString(GATT_CHARACTERISTIC);
            writer.WriteDictionary(new Dictionary<string, VariantValue>(StringComparer.Ordinal) { ["Value"] = VariantValue.Array(value) });
            writer.WriteArray(Array.Empty<string>());
            connection.TrySendMessage(writer.CreateMessage());
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>The adapter in use, when it can offer services and advertise.</summary>
    private string RequirePeripheralRole()
    {
        var adapterPath = RequireAdapter();
        // A missing adapter has already thrown in RequireAdapter with its own reason, so this
        // error means an adapter is present but lacks the role.
        return Locked(() => tree.CanAdvertise(adapterPath)) ? adapterPath : throw new BlueZException(BlueZErrors.PERIPHERAL_UNSUPPORTED);
    }

    /// <summary>Puts the app's objects on the bus in use (once per connection).</summary>
    private void Export()
    {
        var connection = Connection();
        // A daemon restart on the same bus connection keeps the handler, while a new connection
        // differs from the remembered one and gets its own.
        if (exportedOn != connection)
        {
            connection.AddMethodHandler(Application);
            exportedOn = connection;
        }
    }

    private async Task RegisterApplicationAsync()
    {
        var adapterPath = RequirePeripheralRole();
        Export();
        if (applicationRegistered)
        {
            // An error reply is only logged by Quietly, so a refused removal does not prevent the
            // new registration.
            await Quietly(CallAsync(adapterPath, GATT_MANAGER, "UnregisterApplication", "o", (ref MessageWriter w) => w.WriteObjectPath(GattApplication.APPLICATION))).ConfigureAwait(false);
            applicationRegistered = false;
        }

        await CallAsync(adapterPath, GATT_MANAGER, "RegisterApplication", "oa{sv}", (ref MessageWriter w) =>
        {
            w.WriteObjectPath(GattApplication.APPLICATION);
            w.WriteDictionary(new Dictionary<string, VariantValue>(StringComparer.Ordinal));
        }).ConfigureAwait(false);
        applicationRegistered = true;
    }

    /// <summary>The daemon reads the objects only when they are registered: a change is registered afresh.</summary>
    private Task ReregisterApplicationAsync() => applicationRegistered ? RegisterApplicationAsync() : Task.CompletedTask;

    private async Task RegisterAdvertisementAsync()
    {
        // A repeated start returns here, without a second call or a second started message.
        if (advertisementRegistered)
        {
            return;
        }

        var adapterPath = RequirePeripheralRole();
        Export();
        await CallAsync(adapterPath, ADVERTISING_MANAGER, "RegisterAdvertisement", "oa{sv}", (ref MessageWriter w) =>
        {
            w.WriteObjectPath(GattApplication.ADVERTISEMENT_PATH);
            w.WriteDictionary(new Dictionary<string, VariantValue>(StringComparer.Ordinal));
        }).ConfigureAwait(false);
        advertisementRegistered = true;
        pump.Add(BlueZCallback.Message(BleMessageCodes.STARTED_ADVERTISING, BleMessageCodes.TEXT_STARTED_ADVERTISING));
    }

    private async Task UnregisterAdvertisementAsync()
    {
        // Cleared before the call, so the advertisement counts as gone whatever the daemon
        // answers. With no adapter there is nobody to call.
        advertisementRegistered = false;
        if (adapter is { } adapterPath)
        {
            await Quietly(CallAsync(adapterPath, ADVERTISING_MANAGER, "UnregisterAdvertisement", "o", (ref MessageWriter w) => w.WriteObjectPath(GattApplication.ADVERTISEMENT_PATH))).ConfigureAwait(false);
        }
    }

    /// <summary>At stop: the advertisement and the application are unregistered and the objects leave the bus.</summary>
    private async Task StopPeripheralAsync()
    {
        if (advertisementRegistered)
        {
            await UnregisterAdvertisementAsync().ConfigureAwait(false);
        }

        // The daemon is told first, while the objects are still on the bus; only then is the
        // handler removed. Without an adapter the call is skipped, but the local cleanup below
        // still runs.
        if (applicationRegistered && adapter is { } adapterPath)
        {
            await Quietly(CallAsync(adapterPath, GATT_MANAGER, "UnregisterApplication", "o", (ref MessageWriter w) => w.WriteObjectPath(GattApplication.APPLICATION))).ConfigureAwait(false);
        }

        applicationRegistered = false;
        exportedOn?.RemoveMethodHandler(GattApplication.ROOT);
        exportedOn = null;
        application?.ForgetSubscriptions();
    }

    /// <summary>The daemon or the bus went away, and with it what was registered.</summary>
    private void LosePeripheral()
    {
        // Only local state changes, as there may be nobody left to call. exportedOn stays, because
        // Export compares it with the connection in use.
        applicationRegistered = false;
        advertisementRegistered = false;
        application?.ForgetSubscriptions();
    }

    /// <summary>Bluetooth is back: what the app offered and advertised is registered again.</summary>
    private async Task ResumePeripheralAsync()
    {
        try
        {
            // A null application fails this pattern too. The services go first: if their
            // registration throws, advertising is not attempted and a single error covers both.
            if (application is { HasServices: true })
            {
                await RegisterApplicationAsync().ConfigureAwait(false);
            }

            if (advertiseWanted)
            {
                await RegisterAdvertisementAsync().ConfigureAwait(false);
            }
        }
#pragma warning disable CA1031 // The app is told, and the central role carries on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            var text = Describe("offer the app's service again", e);
            Log.Warning("BlueZ: " + text);
            pump.Add(BlueZText.Error(text));
        }
    }
}
