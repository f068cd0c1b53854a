/*
 * Answers D-Bus calls the way the Bluetooth daemon would and sends the signals that follow from
 * them. HandleMethodAsync records a call, replies, and then passes it to Effects, which changes
 * the state of the toy and signals the change. GetManagedObjects and the signals are built from
 * the same few flags, so a client that starts late sees the same picture as one that listened.
 * Registrations are answered later, from a task that first reads the app's objects back over the
 * same connection. The methods below the handler let a test cause events nobody asked for.
 */
using System.Collections.Concurrent;
using MekanCompanion.BlueZ;
using Tmds.DBus.Protocol;

namespace MekanCompanion.Tests.BlueZ;

/// <summary>
/// Plays the Bluetooth daemon on a private bus: one powered adapter that can advertise, and one toy
/// that is heard as soon as a scan starts, offers the UART service once connected and notifies one
/// value when subscribed. <see cref="DaemonSetup"/> adds what a user's machine presents (a headset
/// already connected, a toy the daemon still holds, services resolved before their objects). It
/// records what it was asked, and acts as a central towards the app's own advertised service.
/// </summary>
public sealed class FakeBluetoothDaemon : IPathMethodHandler, IDisposable
{
    public const string ADAPTER = "/org/bluez/hci0";
    public const string DEVICE = ADAPTER + "/dev_AA_BB_CC_DD_EE_0F";
    public const string HEADSET = ADAPTER + "/dev_11_22_33_44_55_66";
    public const string SERVICE = DEVICE + "/service000c";
    public const string TX = SERVICE + "/char000d";
    public const string RX = SERVICE + "/char000f";
    public const string UART = "6e400001-b5a3-f393-e0a9-e50e24dcca9e";
    public const string GATT_MANAGER = "org.bluez.GattManager1";
    public const string ADVERTISING_MANAGER = "org.bluez.LEAdvertisingManager1";
    public const string ADVERTISEMENT = "org.bluez.LEAdvertisement1";

    private readonly DBusConnection connection;
    private readonly DaemonSetup setup;
    /// <summary>
    /// Connect calls not yet answered, oldest first. Each context stays open until ReleaseConnect
    /// disposes it.
    /// </summary>
    private readonly ConcurrentQueue<MethodContext> held = new();
    /// <summary>
    /// Whether the toy exists as an object on the bus. It is set by the first scan, or from the
    /// start when the daemon already holds the toy, and cleared when the adapter is removed.
    /// </summary>
    private bool toyKnown;
    private bool toyConnected;
    /// <summary>
    /// Turned off by DropRssi; from then on the toy's properties lack RSSI and reading it fails.
    /// </summary>
    private bool toyHasRssi = true;
    private string? app;

    private FakeBluetoothDaemon(DBusConnection connection, DaemonSetup setup)
    {
        this.connection = connection;
        this.setup = setup;
        // A toy that is connected must also be known, or calls to its paths would be refused.
        toyKnown = setup.ToyAlreadyConnected;
        toyConnected = setup.ToyAlreadyConnected;
    }

    /// <summary>
    /// Together with HandlesChildPaths this makes one handler answer for the root and everything
    /// below it: adapter, devices and characteristics.
    /// </summary>
    public string Path => "/";

    public bool HandlesChildPaths => true;

    /// <summary>Every call, as "interface.member path".</summary>
    public ConcurrentQueue<string> Calls { get; } = new();

    /// <summary>
    /// The value and the "type" option of every WriteValue, in order of arrival.
    /// </summary>
    public ConcurrentQueue<(byte[] Value, string Type)> Writes { get; } = new();

    public Dictionary<string, VariantValue>? DiscoveryFilter { get; private set; }

    /// <summary>Whether discovery was running when a Connect arrived, one entry per Connect.</summary>
    public ConcurrentQueue<bool> ConnectWhileDiscovering { get; } = new();

    /// <summary>Released once for every Connect that arrives.</summary>
    public SemaphoreSlim ConnectArrived { get; } = new(0);

    public bool Discovering { get; private set; }

    /// <summary>The app's GATT objects as read at its registration: path → interface → properties.</summary>
    public List<(string Path, IReadOnlyDictionary<string, IReadOnlyDictionary<string, object>> Interfaces)>? Application { get; private set; }

    /// <summary>The unique bus name of the app that registered with the daemon.</summary>
    public string? AppName => app;

    /// <summary>The path the app registered its application under.</summary>
    public string? ApplicationPath { get; private set; }

    /// <summary>The app's advertisement as read at its registration, and its path.</summary>
    public IReadOnlyDictionary<string, object>? Advertisement { get; private set; }

    public string? AdvertisementPath { get; private set; }

    /// <summary>Values the app emitted on its own characteristics: path, bytes.</summary>
    public BlockingCollection<(string Path, byte[] Value)> Notified { get; } = [];

    public static async Task<FakeBluetoothDaemon> StartAsync(string address, DaemonSetup? setup = null)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var daemon = new FakeBluetoothDaemon(connection, setup ?? new DaemonSetup());
        // The handler is in place before the name is requested, so a client that sees the name
        // appear finds its calls answered.
        connection.AddMethodHandler(daemon);
        await connection.RequestNameAsync(BlueZInterfaces.SERVICE, RequestNameOptions.None);

        // Off the bus library's reader: a test goes on to block while it waits to hear the plugin,
        // and the daemon must keep answering meanwhile.
        await Task.Yield();
        return daemon;
    }

    /// <summary>
    /// Cases that send their own answer return from the switch. The rest break out of it, get an
    /// empty reply and then take effect; a member without a case is treated the same way, as a
    /// success that changes nothing.
    /// </summary>
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var member = request.MemberAsString ?? string.Empty;
        var path = request.PathAsString ?? string.Empty;
        Calls.Enqueue(request.InterfaceAsString + "." + member + " " + path);
        // The prefix also covers the toy's service and characteristics, so before the first scan
        // all of them are unknown objects, as they are after the adapter was removed.
        if (path.StartsWith(DEVICE, StringComparison.Ordinal) && !toyKnown)
        {
            context.ReplyError("org.freedesktop.DBus.Error.UnknownObject", "Method \"" + member + "\" doesn't exist");
            return ValueTask.CompletedTask;
        }

        switch (member)
        {
            case "GetManagedObjects":
                ReplyObjects(context, ManagedObjects());
                return ValueTask.CompletedTask;
            case "Get":
                ReplyProperty(context);
                return ValueTask.CompletedTask;
            case "RegisterApplication":
            case "RegisterAdvertisement":
                // The answer comes later, from a task, because the app has to be asked first.
                ReadThenReply(context, member);
                return ValueTask.CompletedTask;
            case "SetDiscoveryFilter":
                DiscoveryFilter = request.GetBodyReader().ReadDictionaryOfStringToVariantValue();
                break;
            case "StartDiscovery":
                Discovering = true;
                break;
            case "StopDiscovery":
                Discovering = false;
                break;
            case "Connect":
                // Recorded before the semaphore is released, so a test woken by it finds the
                // entry.
                ConnectWhileDiscovering.Enqueue(Discovering);
                ConnectArrived.Release();
                if (setup.HoldConnects)
                {
                    // Tells the bus library not to dispose the context when this method returns,
                    // since the reply is sent later from ReleaseConnect.
                    context.DisposesAsynchronously = true;
                    held.Enqueue(context);
                    return ValueTask.CompletedTask;
                }

                break;
            case "WriteValue":
                // The body has to be read in the order of its signature, bytes first and options
                // second.
                var reader = request.GetBodyReader();
                var value = reader.ReadArrayOfByte();
                var options = reader.ReadDictionaryOfStringToVariantValue();
                // A write without a "type" option throws here, so the plugin has to send one with
                // each write.
                Writes.Enqueue((value, options["type"].GetString()));
                break;
        }

        // The reply goes out before the signals, so the caller has its answer before it hears what
        // the call caused.
        ReplyEmpty(context);
        Effects(member, path);
        return ValueTask.CompletedTask;
    }

    /// <summary>Answers the oldest Connect held back, and lets it take effect.</summary>
    public void ReleaseConnect()
    {
        // Fails the test when nothing is held, for instance when the setup did not ask for
        // HoldConnects or no Connect has arrived yet.
        Assert.True(held.TryDequeue(out var context), "no Connect is held");
        ReplyEmpty(context);
        Effects("Connect", DEVICE);
        // The handler took over disposing this context, so it must be done here.
        context.Dispose();
    }

    /// <summary>The adapter is switched off or on.</summary>
    public void SetPowered(bool on) => PropertiesChanged(ADAPTER, BlueZInterfaces.ADAPTER, new() { ["Powered"] = on });

    /// <summary>The adapter is plugged in again.</summary>
    public void AddAdapter()
    {
        // Sends one signal per interface, so the adapter and its two managers arrive one after the
        // other. The toy is not announced; it stays unknown until the next scan.
        foreach (var (path, interfaces) in ManagedObjects().Where(o => o.Path == ADAPTER))
        {
            foreach (var (iface, props) in interfaces)
            {
                InterfacesAdded(path, iface, props);
            }
        }
    }

    /// <summary>What a call does once it is answered.</summary>
    private void Effects(string member, string path)
    {
        switch (member)
        {
            // The first scan makes the toy appear with all its properties. On later scans the
            // object exists already, so just its signal strength is signalled.
            case "StartDiscovery" when !toyKnown:
                toyKnown = true;
                InterfacesAdded(DEVICE, BlueZInterfaces.DEVICE, ToyProperties());
                break;
            case "StartDiscovery":
                PropertiesChanged(DEVICE, BlueZInterfaces.DEVICE, new() { ["RSSI"] = VariantValue.Int16(-58) });
                break;
            // When the toy is already connected no case matches: Connect is answered and no signal
            // follows, so the client cannot count on one.
            case "Connect" when !toyConnected:
                toyConnected = true;
                // Decides which comes first, the GATT objects or the signal that the services are
                // resolved. Clients have to cope with both orders.
                if (setup.ResolvesBeforeObjects)
                {
                    PropertiesChanged(DEVICE, BlueZInterfaces.DEVICE, new() { ["Connected"] = true, ["ServicesResolved"] = true });
                    AddGattObjects();
                }
                else
                {
                    AddGattObjects();
                    PropertiesChanged(DEVICE, BlueZInterfaces.DEVICE, new() { ["Connected"] = true, ["ServicesResolved"] = true });
                }

                break;
            case "StartNotify":
                // Sent on the path that was subscribed. The bytes 80 01 FF appear in the tests as
                // "gAH/".
                PropertiesChanged(path, BlueZInterfaces.GATT_CHARACTERISTIC, new() { ["Value"] = VariantValue.Array(new byte[] { 0x80, 0x01, 0xFF }) });
                break;
            // The toy stays known, so it can be connected again without a new scan. Disconnecting
            // another device has no effect here.
            case "Disconnect" when path == DEVICE:
                toyConnected = false;
                PropertiesChanged(DEVICE, BlueZInterfaces.DEVICE, new() { ["ServicesResolved"] = false, ["Connected"] = false });
                break;
        }
    }

    /// <summary>The toy leaves the daemon's hearing: its signal strength is dropped.</summary>
    public void DropRssi()
    {
        toyHasRssi = false;
        // RSSI is named in the list of invalidated properties and no new value is sent, so a
        // client that reads just the changed values would miss it.
        PropertiesChanged(DEVICE, BlueZInterfaces.DEVICE, [], ["RSSI"]);
    }

    /// <summary>The adapter is unplugged: its devices go first, then the adapter, as the daemon reports it.</summary>
    public void RemoveAdapter()
    {
        if (toyKnown)
        {
            // Children go before their parents: characteristics, service, then device. The flags
            // are cleared afterwards, which makes later calls to these paths fail as unknown
            // objects.
            InterfacesRemoved(RX, BlueZInterfaces.GATT_CHARACTERISTIC);
            InterfacesRemoved(TX, BlueZInterfaces.GATT_CHARACTERISTIC);
            InterfacesRemoved(SERVICE, BlueZInterfaces.GATT_SERVICE);
            InterfacesRemoved(DEVICE, BlueZInterfaces.DEVICE);
            toyKnown = false;
            toyConnected = false;
        }

        // The adapter's three interfaces go in one signal, the counterpart of what ManagedObjects
        // lists for it.
        InterfacesRemoved(ADAPTER, BlueZInterfaces.ADAPTER, GATT_MANAGER, ADVERTISING_MANAGER);
    }

    /// <summary>As a central: writes to a characteristic of the app's own service.</summary>
    public Task WriteAsCentralAsync(string path, byte[] value) =>
        CallAppAsync(path, BlueZInterfaces.GATT_CHARACTERISTIC, "WriteValue", "aya{sv}", (ref MessageWriter w) =>
        {
            // Value first and options second, to match the signature "aya{sv}".
            w.WriteArray(value);
            w.WriteDictionary(new Dictionary<string, VariantValue>(StringComparer.Ordinal) { ["type"] = "command" });
        });

    /// <summary>As a central: subscribes to a characteristic of the app's own service.</summary>
    public Task StartNotifyAsCentralAsync(string path) => CallAppAsync(path, BlueZInterfaces.GATT_CHARACTERISTIC, "StartNotify", null, null);

    public void Dispose()
    {
        // The connection goes first, since its handlers release the semaphore and add to the
        // collection disposed after it.
        connection.Dispose();
        ConnectArrived.Dispose();
        Notified.Dispose();
    }

    /// <summary>
    /// Built anew on each call, so it reflects the flags at that moment, both for the signal of a
    /// first scan and for a client that asks for all objects later.
    /// </summary>
    private Dictionary<string, VariantValue> ToyProperties()
    {
        var props = new Dictionary<string, VariantValue>(StringComparer.Ordinal)
        {
            ["Address"] = "AA:BB:CC:DD:EE:0F",
            ["Alias"] = "Mekan T",
            ["ManufacturerData"] = new Dict<ushort, VariantValue> { { 0xFFFF, VariantValue.Array(new byte[] { 0x03, 0x04, 0xD1, 0x85, 0x07, 0x2C }) } },
            ["Connected"] = toyConnected,
            ["ServicesResolved"] = toyConnected,
        };
        // The Alias is there in both cases; without a Name the client has to fall back on it.
        if (!setup.NameOnlyAsAlias)
        {
            props["Name"] = "Mekan T";
        }

        if (toyHasRssi)
        {
            props["RSSI"] = VariantValue.Int16(-58);
        }

        return props;
    }

    /// <summary>
    /// The daemon's present state as a client would read it at start-up: the adapter in every case,
    /// the headset by setup, the toy once known, and its GATT objects while it is connected.
    /// </summary>
    private List<(string Path, (string Iface, Dictionary<string, VariantValue> Props)[] Interfaces)> ManagedObjects()
    {
        var objects = new List<(string, (string, Dictionary<string, VariantValue>)[])>
        {
            (ADAPTER,
            [
                (BlueZInterfaces.ADAPTER, new(StringComparer.Ordinal) { ["Powered"] = true, ["Address"] = "00:11:22:33:44:55" }),
                (GATT_MANAGER, []),
                (ADVERTISING_MANAGER, []),
            ]),
        };
        if (setup.ForeignDeviceConnected)
        {
            objects.Add((HEADSET, [(BlueZInterfaces.DEVICE, new(StringComparer.Ordinal) { ["Address"] = "11:22:33:44:55:66", ["Name"] = "Headset", ["Connected"] = true })]));
        }

        if (toyKnown)
        {
            objects.Add((DEVICE, [(BlueZInterfaces.DEVICE, ToyProperties())]));
        }

        if (toyConnected)
        {
            objects.AddRange(GattObjects());
        }

        return objects;
    }

    /// <summary>
    /// The service comes before the characteristics that refer to it. Device and Service are object
    /// paths, not strings, so they keep the type a client expects on the bus.
    /// </summary>
    private static IEnumerable<(string, (string, Dictionary<string, VariantValue>)[])> GattObjects()
    {
        yield return (SERVICE, [(BlueZInterfaces.GATT_SERVICE, new(StringComparer.Ordinal) { ["UUID"] = UART, ["Device"] = VariantValue.ObjectPath(DEVICE) })]);
        yield return (TX, [(BlueZInterfaces.GATT_CHARACTERISTIC, new(StringComparer.Ordinal) { ["UUID"] = "6e400002-b5a3-f393-e0a9-e50e24dcca9e", ["Service"] = VariantValue.ObjectPath(SERVICE), ["MTU"] = VariantValue.UInt16(23) })]);
        yield return (RX, [(BlueZInterfaces.GATT_CHARACTERISTIC, new(StringComparer.Ordinal) { ["UUID"] = "6e400003-b5a3-f393-e0a9-e50e24dcca9e", ["Service"] = VariantValue.ObjectPath(SERVICE), ["MTU"] = VariantValue.UInt16(23) })]);
    }

    private void AddGattObjects()
    {
        foreach (var (path, interfaces) in GattObjects())
        {
            // The first entry is enough, because every object from GattObjects carries exactly one
            // interface.
            InterfacesAdded(path, interfaces[0].Item1, interfaces[0].Item2);
        }
    }

    /// <summary>
    /// Answers a read of the toy's RSSI and refuses any other property. The -61 differs from the
    /// -58 in the signals, so a test can tell a fresh read from a remembered value.
    /// </summary>
    private void ReplyProperty(MethodContext context)
    {
        var reader = context.Request.GetBodyReader();
        var iface = reader.ReadString();
        var name = reader.ReadString();
        if (iface == BlueZInterfaces.DEVICE && name == "RSSI" && toyHasRssi)
        {
            using var writer = context.CreateReplyWriter("v");
            writer.WriteVariant(VariantValue.Int16(-61));
            context.Reply(writer.CreateMessage());
        }
        else
        {
            context.ReplyError("org.freedesktop.DBus.Error.InvalidArgs", "No such property '" + name + "'");
        }
    }

    /// <summary>Reads what the app registers from the app itself, as the daemon does, before it answers.</summary>
    private void ReadThenReply(MethodContext context, string member)
    {
        // Sender and path are taken from the request before the handler returns; the task below
        // works with these copies.
        var sender = context.Request.SenderAsString!;
        var objectPath = context.Request.GetBodyReader().ReadObjectPathAsString();
        // Keeps the context alive after the handler has returned; the task disposes it in its
        // finally block.
        context.DisposesAsynchronously = true;
        // The app's answers to the calls below arrive on this same connection, so the handler must
        // not wait for them itself.
        _ = Task.Run(async () =>
        {
            try
            {
                // Set before anything else, because AppMethod addresses its calls to this name.
                app = sender;
                if (member == "RegisterApplication")
                {
                    ApplicationPath = objectPath;
                    // Subscribed before the registration is answered, so no value the app sends
                    // after that answer is lost. The rule is limited to this sender.
                    await connection.AddMatchAsync(
                        new MatchRule { Type = MessageType.Signal, Sender = sender, Interface = BlueZInterfaces.PROPERTIES, Member = "PropertiesChanged" },
                        static (m, _) =>
                        {
                            var r = m.GetBodyReader();
                            // The interface name comes first in the body and has to be read past
                            // to reach the changed properties.
                            r.ReadString();
                            var changed = r.ReadDictionaryOfStringToVariantValue();
                            // A change that does not include Value yields an empty array, which
                            // still lands in Notified.
                            return (m.PathAsString!, changed.TryGetValue("Value", out var v) ? v.GetArray<byte>() : []);
                        },
                        n =>
                        {
                            // The bus library also reports conditions that carry no value, and
                            // those are skipped.
                            if (n.HasValue)
                            {
                                Notified.Add(n.Value);
                            }
                        },
                        emitOnCapturedContext: false);
                    // Read from the path the app registered, through the same conversion the
                    // plugin uses for the daemon's objects.
                    Application = await connection.CallMethodAsync(
                        AppMethod(objectPath, BlueZInterfaces.OBJECT_MANAGER, "GetManagedObjects", null, null),
                        static (m, _) => DBusValues.ManagedObjects(m));
                }
                else
                {
                    AdvertisementPath = objectPath;
                    // Asks for the properties of the advertisement interface by name, the one
                    // argument GetAll takes.
                    Advertisement = await connection.CallMethodAsync(
                        AppMethod(objectPath, BlueZInterfaces.PROPERTIES, "GetAll", "s", (ref MessageWriter w) => w.WriteString(ADVERTISEMENT)),
                        static (m, _) => DBusValues.Properties(m.GetBodyReader().ReadDictionaryOfStringToVariantValue()));
                }

                // Answered after the results are stored, so once the app reports success a test
                // can read Application or Advertisement.
                ReplyEmpty(context);
            }
#pragma warning disable CA1031 // The app answered wrongly: the registration fails, as with the real daemon.
            catch (Exception e)
#pragma warning restore CA1031
            {
                context.ReplyError("org.bluez.Error.Failed", e.Message);
            }
            finally
            {
                context.Dispose();
            }
        });
    }

    /// <summary>
    /// An error reply from the app reaches the caller as an exception, which is what the tests for
    /// refused writes look at. The finally block leaves the reader's thread in that case too.
    /// </summary>
    private async Task CallAppAsync(string path, string iface, string member, string? signature, BodyWriter? body)
    {
        try
        {
            await connection.CallMethodAsync(AppMethod(path, iface, member, signature, body));
        }
        finally
        {
            // Off the bus library's reader, which must go on delivering what the test waits for.
            await Task.Yield();
        }
    }

    private MessageBuffer AppMethod(string path, string iface, string member, string? signature, BodyWriter? body)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            // The destination is the app's unique name, known once it has registered something, so
            // a test has to register before it acts as a central.
            writer.WriteMethodCallHeader(app, path, iface, member, signature, MessageFlags.None);
            // The body writer changes the message writer in place, hence the ref. A using variable
            // cannot be passed by ref, which is why this method has a try and finally instead.
            body?.Invoke(ref writer);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>
    /// A null signature makes a reply without a body, the success answer for calls that return
    /// nothing.
    /// </summary>
    private static void ReplyEmpty(MethodContext context)
    {
        using var writer = context.CreateReplyWriter(null);
        context.Reply(writer.CreateMessage());
    }

    private static void ReplyObjects(MethodContext context, List<(string Path, (string Iface, Dictionary<string, VariantValue> Props)[] Interfaces)> objects)
    {
        // Three nested dictionaries: path to interfaces, interface to properties, property to
        // variant. Each start needs its matching end, inner before outer, or the lengths in the
        // message would be wrong.
        using var writer = context.CreateReplyWriter("a{oa{sa{sv}}}");
        var all = writer.WriteDictionaryStart();
        foreach (var (path, interfaces) in objects)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteObjectPath(path);
            var ifaces = writer.WriteDictionaryStart();
            foreach (var (iface, props) in interfaces)
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString(iface);
                writer.WriteDictionary(props);
            }

            writer.WriteDictionaryEnd(ifaces);
        }

        writer.WriteDictionaryEnd(all);
        context.Reply(writer.CreateMessage());
    }

    /// <summary>
    /// Signals one interface of one object. It is sent from "/", where the object manager lives,
    /// and the path of the new object is in the body.
    /// </summary>
    private void InterfacesAdded(string path, string iface, Dictionary<string, VariantValue> props)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            // The null destination makes it a broadcast, which reaches every connection with a
            // matching rule.
            writer.WriteSignalHeader(null, "/", BlueZInterfaces.OBJECT_MANAGER, "InterfacesAdded", "oa{sa{sv}}");
            writer.WriteObjectPath(path);
            // Takes the writer by ref, so try and finally stand in for a using declaration here.
            DBusValues.WriteInterface(ref writer, iface, props);
            connection.TrySendMessage(writer.CreateMessage());
        }
        finally
        {
            writer.Dispose();
        }
    }

    private void InterfacesRemoved(string path, params string[] interfaces)
    {
        using var writer = connection.GetMessageWriter();
        // The body is the object's path and the names of the interfaces it loses; several can go
        // in one signal.
        writer.WriteSignalHeader(null, "/", BlueZInterfaces.OBJECT_MANAGER, "InterfacesRemoved", "oas");
        writer.WriteObjectPath(path);
        writer.WriteArray(interfaces);
        connection.TrySendMessage(writer.CreateMessage());
    }

    private void PropertiesChanged(string path, string iface, Dictionary<string, VariantValue> changed, string[]? invalidated = null)
    {
        using var writer = connection.GetMessageWriter();
        // Unlike the object manager's signals, this one is sent from the path of the changed
        // object itself, and the interface whose properties changed is the first item of the body.
        writer.WriteSignalHeader(null, path, BlueZInterfaces.PROPERTIES, "PropertiesChanged", "sa{sv}as");
        writer.WriteString(iface);
        writer.WriteDictionary(changed);
        // The signature demands this third part, so an empty list is written when nothing was
        // invalidated.
        writer.WriteArray(invalidated ?? []);
        connection.TrySendMessage(writer.CreateMessage());
    }
}
