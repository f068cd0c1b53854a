using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

/// <summary>
/// Maps packed device structures to and from their wire bytes. The structures are laid out byte
/// for byte as on the wire, which holds on little-endian hosts, the byte order of the format.
/// </summary>
internal static class PackedLayout
{
    /// <summary>Reads a <typeparamref name="T"/> from the start of <paramref name="bytes"/>; missing bytes read as zero.</summary>
    public static T Read<T>(ReadOnlySpan<byte> bytes)
        where T : unmanaged
    {
        RequireLittleEndian();
        T value = default;
        var raw = MemoryMarshal.AsBytes(new Span<T>(ref value));
        bytes[..Math.Min(bytes.Length, raw.Length)].CopyTo(raw);
        return value;
    }

    /// <summary>Writes the wire bytes of <paramref name="value"/> to the start of <paramref name="destination"/>.</summary>
    public static void Write<T>(in T value, Span<byte> destination)
        where T : unmanaged
    {
        RequireLittleEndian();
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)).CopyTo(destination);
    }

    private static void RequireLittleEndian()
    {
        if (!BitConverter.IsLittleEndian)
        {
            throw new PlatformNotSupportedException("Packed device messages need a little-endian host.");
        }
    }
}
