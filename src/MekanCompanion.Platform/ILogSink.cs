namespace MekanCompanion.Platform;

/// <summary>Where log lines go: the console in the app, a capture in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
