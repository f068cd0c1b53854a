namespace MekanCompanion.Ble;

/// <summary>
/// Upper-cased texts of the few addresses and characteristic UUIDs that value callbacks repeat,
/// so a stream of notifications does not allocate two strings per packet. Safe on any thread:
/// slots hold immutable strings and are replaced whole.
/// </summary>
internal sealed class UpperTextCache
{
    private const int SLOTS = 32;
    private const int STACK_LIMIT = 128;

    private readonly string?[] slots = new string?[SLOTS];
    private int next;

    public string Get(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            var cached = Volatile.Read(ref slots[i]);
            if (cached is not null && text.Equals(cached, StringComparison.OrdinalIgnoreCase))
            {
                return cached;
            }
        }

        var made = Upper(text);
        var slot = (int)((uint)Interlocked.Increment(ref next) % SLOTS);
        Volatile.Write(ref slots[slot], made);
        return made;
    }

    private static string Upper(ReadOnlySpan<char> text)
    {
        if (text.Length > STACK_LIMIT)
        {
            return text.ToString().ToUpperInvariant();
        }

        Span<char> buffer = stackalloc char[text.Length];
        text.ToUpperInvariant(buffer);
        return new string(buffer);
    }
}
