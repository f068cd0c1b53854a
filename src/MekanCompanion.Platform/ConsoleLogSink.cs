namespace MekanCompanion.Platform;

/// <summary>Writes log lines to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            Console.Error.WriteLine(level switch
            {
                LogLevel.Warning => "[warn] " + text,
                LogLevel.Error => "[error] " + text,
                _ => "[info] " + text,
            });
        }
    }
}
