using MekanCompanion.Platform;

namespace MekanCompanion.Benchmarks;

/// <summary>Drops every line, so benchmarks measure the work rather than the console.</summary>
internal sealed class DiscardingLogSink : ILogSink
{
    public void Write(LogLevel level, string text)
    {
    }
}
