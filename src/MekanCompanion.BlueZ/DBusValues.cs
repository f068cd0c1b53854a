/*
 * Converts between D-Bus wire data and ordinary .NET values. On the way in, ManagedObjects walks
 * the outer dictionary and hands its reader to Interfaces, which passes each property set through
 * Properties and Plain. A value that Plain maps to null leaves no entry, so users of the result
 * see a missing key and not a null. On the way out, WriteInterface writes the inner part of an
 * object listing, after its caller has written the object path. The class holds no state.
 */
using Tmds.DBus.Protocol;

namespace MekanCompanion.BlueZ;

/// <summary>Reads the daemon's messages into the plain values <see cref="BlueZObjectTree"/> works on, and writes the object listings both sides send.</summary>
internal static class DBusValues
{
    /// <summary>The value of a variant as bool, short, ushort, string, byte[], string[] or company → bytes; null for kinds the plugin ignores.</summary>
    public static object? Plain(VariantValue v) => v.Type switch
    {
        VariantValueType.Variant => Plain(v.GetVariantValue()),
        VariantValueType.Bool => v.GetBool(),
        VariantValueType.Int16 => v.GetInt16(),
        VariantValueType.UInt16 => v.GetUInt16(),
        VariantValueType.String => v.GetString(),
        VariantValueType.ObjectPath => v.GetObjectPathAsString(),
        VariantValueType.Array when v.ItemType == VariantValueType.Byte => v.GetArray<byte>(),
        VariantValueType.Array when v.ItemType == VariantValueType.String => v.GetArray<string>(),
        VariantValueType.Dictionary when v.KeyType == VariantValueType.UInt16 => Companies(v),
        _ => null,
    };

    /// <summary>
    /// Given an int16 of -60 under "RSSI" and a double under another key, the result holds just
    /// "RSSI", as a short.
    /// </summary>
    public static IReadOnlyDictionary<string, object> Properties(Dictionary<string, VariantValue> props)
    {
        var plain = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in props)
        {
            if (Plain(value) is { } p)
            {
                plain[key] = p;
            }
        }

        return plain;
    }

    /// <summary>Reads a{sa{sv}}: interface name → properties.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyDictionary<string, object>> Interfaces(ref Reader reader)
    {
        // The reader is a struct and comes by reference, so ManagedObjects carries on from where
        // this method stopped reading.
        var interfaces = new Dictionary<string, IReadOnlyDictionary<string, object>>(StringComparer.Ordinal);
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            // D-Bus dictionary entries start on an 8-byte boundary; without skipping the padding
            // the next string would be read from the wrong place.
            reader.AlignStruct();
            var name = reader.ReadString();
            interfaces[name] = Properties(reader.ReadDictionaryOfStringToVariantValue());
        }

        return interfaces;
    }

    /// <summary>Reads GetManagedObjects' a{oa{sa{sv}}}.</summary>
    public static List<(string Path, IReadOnlyDictionary<string, IReadOnlyDictionary<string, object>> Interfaces)> ManagedObjects(Message message)
    {
        var reader = message.GetBodyReader();
        var objects = new List<(string, IReadOnlyDictionary<string, IReadOnlyDictionary<string, object>>)>();
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            reader.AlignStruct();
            var path = reader.ReadObjectPathAsString();
            objects.Add((path, Interfaces(ref reader)));
        }

        return objects;
    }

    /// <summary>Writes a{sa{sv}} holding one interface and its properties.</summary>
    public static void WriteInterface(ref MessageWriter writer, string iface, Dictionary<string, VariantValue> props)
    {
        // The dictionary's length is known only once its content is written, so this start marker
        // has to reach WriteDictionaryEnd.
        var interfaces = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString(iface);
        writer.WriteDictionary(props);
        writer.WriteDictionaryEnd(interfaces);
    }

    private static Dictionary<ushort, byte[]> Companies(VariantValue v)
    {
        // The values arrive as variants, and Plain unwraps them; an entry that is not a byte array
        // is skipped without losing the others.
        var companies = new Dictionary<ushort, byte[]>();
        foreach (var (company, data) in v.GetDictionary<ushort, VariantValue>())
        {
            if (Plain(data) is byte[] bytes)
            {
                companies[company] = bytes;
            }
        }

        return companies;
    }
}
