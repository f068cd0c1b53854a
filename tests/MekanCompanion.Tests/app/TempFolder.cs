namespace MekanCompanion.Tests.App;

/// <summary>A fresh, empty data folder, removed with everything in it at the end.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mekan-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => Path + name;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
