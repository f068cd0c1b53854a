namespace MekanCompanion.Platform;

/// <summary>
/// The platform log. Process-wide like the engine's own log; the sink is swapped by hosts and tests.
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static volatile ILogSink sink = new ConsoleLogSink();

    /// <summary>Lines below this level are not written.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static ILogSink Sink
    {
        get => sink;
        set => sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        if (level >= MinimumLevel)
        {
            sink.Write(level, text);
        }
    }
}
