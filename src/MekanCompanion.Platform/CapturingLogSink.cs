namespace MekanCompanion.Platform;

/// <summary>Keeps every line in memory so tests can assert the texts the system logs.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Text)> lines = [];

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            lines.Add((level, text));
        }
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    /// <summary>The texts of all lines, oldest first.</summary>
    public IReadOnlyList<string> Texts => Lines.Select(l => l.Text).ToArray();

    /// <summary>True when some line equals <paramref name="text"/>.</summary>
    public bool Has(string text) => Texts.Contains(text);

    /// <summary>Number of lines that equal <paramref name="text"/>.</summary>
    public int Count(string text) => Texts.Count(t => t == text);

    /// <summary>True when some line contains <paramref name="part"/>.</summary>
    public bool HasPart(string part) => Texts.Any(t => t.Contains(part, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
