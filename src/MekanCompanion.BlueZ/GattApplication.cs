/*
 * Holds the GATT services the app offers and answers the daemon's calls on them. Declare collects
 * characteristics, and Publish moves them into a service, so the declarations have to come first.
 * HandleMethodAsync checks the sender, finds the object by its path and replies while holding the
 * gate; the written and subscribed callbacks run after the gate is released. Object paths are not
 * stored but computed from list positions, so the listing, the lookups and SetValue agree only as
 * long as they use the same path helpers.
 */
using Tmds.DBus.Protocol;
using static MekanCompanion.BlueZ.BlueZInterfaces;

namespace MekanCompanion.BlueZ;

/// <summary>
/// The app's own services as objects on the bus, for the daemon to offer to centrals: an object
/// manager root, a GattService1 per service with a GattCharacteristic1 per characteristic, and one
/// LEAdvertisement1. Only the daemon may call them, and a central may read, write or subscribe to a
/// characteristic only as its flags allow. Thread-safe.
/// </summary>
internal sealed class GattApplication(Func<string?> daemon, Action<string, byte[]> written, Action<bool> subscribed) : IPathMethodHandler
{
    public const string ROOT = "/com/mekancompanion";
    public const string APPLICATION = ROOT + "/gatt";
    public const string ADVERTISEMENT_PATH = ROOT + "/advertisement0";

    /// <summary>
    /// Guards both lists, the local name, and the Value and Notifying of the characteristics. The
    /// private instance methods do not take it themselves and expect the caller to hold it.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Characteristics waiting for the next Publish; until then they have no path and the daemon
    /// cannot see them.
    /// </summary>
    private readonly List<Characteristic> declared = [];
    private readonly List<Service> services = [];
    private string localName = string.Empty;

    public string Path => ROOT;

    /// <summary>
    /// Calls to paths below the root arrive here too, which is why HandleMethodAsync does its own
    /// routing by path.
    /// </summary>
    public bool HandlesChildPaths => true;

    /// <summary>
    /// While this is empty, the advertisement carries no LocalName property.
    /// </summary>
    public string LocalName
    {
        get
        {
            lock (gate)
            {
                return localName;
            }
        }

        set
        {
            lock (gate)
            {
                localName = value;
            }
        }
    }

    /// <summary>
    /// Counts published services; characteristics that are only declared do not make this true.
    /// </summary>
    public bool HasServices
    {
        get
        {
            lock (gate)
            {
                return services.Count > 0;
            }
        }
    }

    /// <summary>Declares a characteristic of the next service.</summary>
    public void Declare(string uuid, string[] flags, byte[] value)
    {
        lock (gate)
        {
            // Declaring the same UUID again before Publish replaces the earlier declaration, flags
            // and value included.
            declared.RemoveAll(c => c.Is(uuid));
            declared.Add(new Characteristic(uuid, flags) { Value = value });
        }
    }

    /// <summary>A service holding the characteristics declared since the last one.</summary>
    public void Publish(string uuid, bool primary)
    {
        lock (gate)
        {
            // Publishing a known UUID replaces that service and puts it last: with A and B
            // published, publishing A again gives B, A, so B becomes service0 and A service1.
            services.RemoveAll(s => s.Is(uuid));
            // The spread makes a new list; passing the declared list itself would let the Clear
            // below empty the service just published.
            services.Add(new Service(uuid, primary, [.. declared]));
            declared.Clear();
        }
    }

    /// <summary>Takes a service away; true when there was one.</summary>
    public bool RemoveService(string uuid)
    {
        lock (gate)
        {
            // Services behind the removed one move up and get new paths: removing service0 turns
            // service1 into service0.
            return services.RemoveAll(s => s.Is(uuid)) > 0;
        }
    }

    /// <summary>Takes a characteristic away; true when a published service held it.</summary>
    public bool RemoveCharacteristic(string uuid)
    {
        lock (gate)
        {
            declared.RemoveAll(c => c.Is(uuid));
            // Sum visits each service, so the characteristic goes from all that hold it; Any would
            // stop at the first. Removing a mere declaration does not count towards the result.
            return services.Sum(s => s.Characteristics.RemoveAll(c => c.Is(uuid))) > 0;
        }
    }

    /// <summary>Sets a characteristic's value: its path, and whether a central is subscribed; null when it is not offered.</summary>
    public (string Path, bool Notifying)? SetValue(string uuid, byte[] value)
    {
        lock (gate)
        {
            // The first match in service order wins. This only stores the value and sends nothing
            // on the bus; the path and the flag are returned for the caller to act on.
            foreach (var (path, c) in Characteristics())
            {
                if (c.Is(uuid))
                {
                    c.Value = value;
                    return (path, c.Notifying);
                }
            }

            return null;
        }
    }

    /// <summary>The daemon forgot the application (it or the bus went away): nobody is subscribed.</summary>
    public void ForgetSubscriptions()
    {
        lock (gate)
        {
            // The subscribed callback is not invoked for this change, unlike for a StopNotify from
            // the daemon.
            foreach (var (_, c) in Characteristics())
            {
                c.Notifying = false;
            }
        }
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // A message's sender is the unique connection name the bus assigns, such as ":1.7", so the
        // daemon function has to return that form and not a well-known name. While it returns
        // null, every call is refused.
        if (daemon() is not { } allowed || request.SenderAsString != allowed)
        {
            context.ReplyError("org.freedesktop.DBus.Error.AccessDenied", "Only the Bluetooth service may use the app's services.");
            return ValueTask.CompletedTask;
        }

        var path = request.PathAsString ?? string.Empty;
        var iface = request.InterfaceAsString ?? string.Empty;
        var member = request.MemberAsString ?? string.Empty;
        // Set by a write or a changed subscription and run once the gate is released, so that a
        // handler may take its time or wait for another thread that needs the gate.
        Action? after = null;
        lock (gate)
        {
            if (path == APPLICATION && iface == OBJECT_MANAGER && member == "GetManagedObjects")
            {
                ReplyObjects(context);
            }
            else if (path == ADVERTISEMENT_PATH)
            {
                Advertisement(context, iface, member);
            }
            else if (FindService(path) is { } service)
            {
                Properties(context, iface, member, GATT_SERVICE, ServiceProperties(service));
            }
            else if (FindCharacteristic(path) is { } characteristic)
            {
                after = CharacteristicCall(context, path, iface, member, characteristic);
            }
            else
            {
                context.ReplyUnknownMethodError();
            }
        }

        after?.Invoke();
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Replies to a call on one characteristic and returns the callback to run after the gate is
    /// released, or null when there is nothing to report.
    /// </summary>
    private Action? CharacteristicCall(MethodContext context, string path, string iface, string member, Characteristic c)
    {
        // The order of the cases matters: a known method whose flag condition fails falls through
        // to the NotPermitted case. WriteValue on a characteristic with only "read" ends there,
        // while an unheard-of method reaches the default.
        switch (iface, member)
        {
            case (PROPERTIES, _):
                Properties(context, iface, member, GATT_CHARACTERISTIC, CharacteristicProperties(path, c));
                return null;
            case (GATT_CHARACTERISTIC, "ReadValue") when GattFlags.Readable(c.Flags):
                using (var writer = context.CreateReplyWriter("ay"))
                {
                    writer.WriteArray(c.Value);
                    context.Reply(writer.CreateMessage());
                }

                return null;
            case (GATT_CHARACTERISTIC, "WriteValue") when GattFlags.Writable(c.Flags):
                var value = context.Request.GetBodyReader().ReadArrayOfByte();
                c.Value = value;
                ReplyEmpty(context);
                // The callback keeps the local array and does not look at c.Value, which another
                // thread may have replaced by the time it runs.
                return () => written(c.Uuid, value);
            case (GATT_CHARACTERISTIC, "StartNotify" or "StopNotify") when GattFlags.Notifies(c.Flags):
                // Subscriptions are reported for the application as a whole. With two
                // characteristics, the first StartNotify reports true, the second nothing; the
                // first StopNotify reports nothing, and the last one false.
                var before = AnySubscribed();
                c.Notifying = member == "StartNotify";
                var now = AnySubscribed();
                ReplyEmpty(context);
                return before == now ? null : () => subscribed(now);
            case (GATT_CHARACTERISTIC, "ReadValue" or "WriteValue" or "StartNotify" or "StopNotify"):
                context.ReplyError("org.bluez.Error.NotPermitted", member + " is not allowed on " + c.Uuid);
                return null;
            default:
                context.ReplyUnknownMethodError();
                return null;
        }
    }

    private void Advertisement(MethodContext context, string iface, string member)
    {
        // Release is acknowledged without changing any state; other calls are treated as property
        // requests.
        if (iface == ADVERTISEMENT && member == "Release")
        {
            ReplyEmpty(context);
            return;
        }

        var props = new Dictionary<string, VariantValue>(StringComparer.Ordinal)
        {
            ["Type"] = "peripheral",
            ["ServiceUUIDs"] = VariantValue.Array(services.Select(s => s.Uuid.ToLowerInvariant()).ToArray()),
        };
        if (localName.Length > 0)
        {
            props["LocalName"] = localName;
        }

        Properties(context, iface, member, ADVERTISEMENT, props);
    }

    /// <summary>Answers Get and GetAll of the properties interface for one interface's properties.</summary>
    private static void Properties(MethodContext context, string iface, string member, string owner, Dictionary<string, VariantValue> props)
    {
        var reader = context.Request.GetBodyReader();
        // The body holds the interface name first and, for Get, the property name next, so the
        // later ReadString depends on this one having run. Anything but Get and GetAll, such as
        // Set, leaves null and is answered as an unknown method.
        var asked = iface == PROPERTIES && member is "Get" or "GetAll" ? reader.ReadString() : null;
        if (asked is null)
        {
            context.ReplyUnknownMethodError();
        }
        else if (asked != owner)
        {
            context.ReplyError("org.freedesktop.DBus.Error.InvalidArgs", "No such interface '" + asked + "'");
        }
        else if (member == "GetAll")
        {
            using var writer = context.CreateReplyWriter("a{sv}");
            writer.WriteDictionary(props);
            context.Reply(writer.CreateMessage());
        }
        else if (props.TryGetValue(reader.ReadString(), out var value))
        {
            using var writer = context.CreateReplyWriter("v");
            writer.WriteVariant(value);
            context.Reply(writer.CreateMessage());
        }
        else
        {
            context.ReplyError("org.freedesktop.DBus.Error.InvalidArgs", "No such property");
        }
    }

    private void ReplyObjects(MethodContext context)
    {
        // Not a using declaration, because such a variable cannot be passed by reference to Entry;
        // the finally block disposes it instead.
        var writer = context.CreateReplyWriter("a{oa{sa{sv}}}");
        try
        {
            var all = writer.WriteDictionaryStart();
            for (var i = 0; i < services.Count; i++)
            {
                Entry(ref writer, ServicePath(i), GATT_SERVICE, ServiceProperties(services[i]));
                for (var j = 0; j < services[i].Characteristics.Count; j++)
                {
                    var path = CharacteristicPath(i, j);
                    Entry(ref writer, path, GATT_CHARACTERISTIC, CharacteristicProperties(path, services[i].Characteristics[j]));
                }
            }

            writer.WriteDictionaryEnd(all);
            context.Reply(writer.CreateMessage());
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>
    /// Writes one entry of the object listing: the path as key, then a dictionary with a single
    /// interface.
    /// </summary>
    private static void Entry(ref MessageWriter writer, string path, string iface, Dictionary<string, VariantValue> props)
    {
        writer.WriteDictionaryEntryStart();
        writer.WriteObjectPath(path);
        DBusValues.WriteInterface(ref writer, iface, props);
    }

    private static Dictionary<string, VariantValue> ServiceProperties(Service s) => new(StringComparer.Ordinal)
    {
        ["UUID"] = s.Uuid.ToLowerInvariant(),
        ["Primary"] = s.Primary,
    };

    /// <summary>
    /// The owning service is the path up to its last slash:
    /// "/com/mekancompanion/gatt/service0/char1" belongs to "/com/mekancompanion/gatt/service0".
    /// The value is not among the properties; it is served by ReadValue.
    /// </summary>
    private static Dictionary<string, VariantValue> CharacteristicProperties(string path, Characteristic c) => new(StringComparer.Ordinal)
    {
        ["UUID"] = c.Uuid.ToLowerInvariant(),
        ["Service"] = VariantValue.ObjectPath(path[..path.LastIndexOf('/')]),
        ["Flags"] = VariantValue.Array(c.Flags),
    };

    private static string ServicePath(int i) => APPLICATION + "/service" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string CharacteristicPath(int service, int i) => ServicePath(service) + "/char" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs lazily over the live lists, so the caller has to finish the loop under the gate and
    /// must not add or remove entries during it.
    /// </summary>
    private IEnumerable<(string Path, Characteristic C)> Characteristics()
    {
        for (var i = 0; i < services.Count; i++)
        {
            for (var j = 0; j < services[i].Characteristics.Count; j++)
            {
                yield return (CharacteristicPath(i, j), services[i].Characteristics[j]);
            }
        }
    }

    /// <summary>
    /// Builds each service's path and compares it exactly, so an index past the end, or one written
    /// as "service00", finds nothing.
    /// </summary>
    private Service? FindService(string path)
    {
        for (var i = 0; i < services.Count; i++)
        {
            if (ServicePath(i) == path)
            {
                return services[i];
            }
        }

        return null;
    }

    private Characteristic? FindCharacteristic(string path)
    {
        foreach (var (p, c) in Characteristics())
        {
            if (p == path)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Looks at published services only, so removing the last subscribed characteristic makes this
    /// false as well.
    /// </summary>
    private bool AnySubscribed() => Characteristics().Any(c => c.C.Notifying);

    /// <summary>
    /// A null signature makes a reply without values; the caller still needs it to know that the
    /// call succeeded.
    /// </summary>
    private static void ReplyEmpty(MethodContext context)
    {
        using var writer = context.CreateReplyWriter(null);
        context.Reply(writer.CreateMessage());
    }

    private sealed class Service(string uuid, bool primary, List<Characteristic> characteristics)
    {
        public string Uuid { get; } = uuid;

        public bool Primary { get; } = primary;

        public List<Characteristic> Characteristics { get; } = characteristics;

        public bool Is(string other) => string.Equals(Uuid, other, StringComparison.OrdinalIgnoreCase);
    }

    private sealed class Characteristic(string uuid, string[] flags)
    {
        /// <summary>
        /// Kept in upper case, the form the written callback receives; the properties sent to the
        /// daemon use lower case. Is ignores case, so either spelling finds the characteristic.
        /// </summary>
        public string Uuid { get; } = BlueZText.Uuid(uuid);

        public string[] Flags { get; } = flags;

        public byte[] Value { get; set; } = [];

        public bool Notifying { get; set; }

        public bool Is(string other) => string.Equals(Uuid, other, StringComparison.OrdinalIgnoreCase);
    }
}
