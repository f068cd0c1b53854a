using MekanCompanion.Platform;

namespace MekanCompanion.Desktop.Tls;

/// <summary>Writes each log line as it stands, for the TLS pair's transcript on standard output.</summary>
internal sealed class PlainLogSink(TextWriter output) : ILogSink
{
    private readonly object gate = new();

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            output.WriteLine(text);
            output.Flush();
        }
    }
}
