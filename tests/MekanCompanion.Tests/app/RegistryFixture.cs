using MekanCompanion.App;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.App;

/// <summary>
/// The selection screen alone in a scene (radio off), on a data folder of its own; constructed, it
/// has run its first frames and loaded the registry files already there.
/// </summary>
internal sealed class RegistryFixture : IDisposable
{
    private readonly ILogSink previousSink = Log.Sink;

    public RegistryFixture(TempFolder data, ITextFileStore? storage = null, bool ignoreKnown = false, Action<string>? told = null)
    {
        NetworkManager.ResetForTests();
        Host = new HeadlessHost(data.Path);
        Log.Sink = LogLines;
        Manager = Host.Scene.Add(new NetworkManager());
        Manager.bleProto.enabled = false;
        Select = new MekanSelect("MekanSelect", new UiRoot()) { ignoreKnown = ignoreKnown, storageTrouble = told };
        if (storage is not null)
        {
            Select.storage = storage;
        }

        Host.Scene.Add(Select);
        Host.Run(3);
    }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogLines { get; } = new();

    public NetworkManager Manager { get; }

    public MekanSelect Select { get; }

    public bool LoggedError(string part) =>
        LogLines.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.Sink = previousSink;
        NetworkManager.ResetForTests();
    }
}
