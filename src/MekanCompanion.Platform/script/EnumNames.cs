namespace MekanCompanion.Platform.Script;

/// <summary>
/// Reads a name written in a script as one member of an enumeration, whole and ignoring case.
/// Unlike the framework's parser it takes no numbers and no comma-joined lists of names, which
/// would read as some other member.
/// </summary>
public static class EnumNames
{
    public static bool TryParse<T>(string? word, out T value)
        where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
        {
            if (string.Equals(name, word, StringComparison.OrdinalIgnoreCase))
            {
                value = Enum.Parse<T>(name);
                return true;
            }
        }

        value = default;
        return false;
    }
}
