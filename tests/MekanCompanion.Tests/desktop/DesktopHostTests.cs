/*
 * Calls DesktopHost.Run with options it has to reject, and expects exit code 1 with the reason on
 * standard error. Console.Error and Log.MinimumLevel are process-wide, so the fixture saves both,
 * redirects the error stream to a StringWriter and restores them in Dispose. Files live in a
 * temporary folder made for each test.
 */
using MekanCompanion.Desktop;
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Desktop;

/// <summary>What the host refuses before it opens a window, and how it says so.</summary>
public sealed class DesktopHostTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("mekan-host-").FullName;
    private readonly TextWriter previousError = Console.Error;
    private readonly StringWriter errors = new();
    private readonly LogLevel previousLevel = Log.MinimumLevel;

    public DesktopHostTests() => Console.SetError(errors);

    public void Dispose()
    {
        // The real error stream goes back before the writer is disposed, so nothing can write to a
        // closed one.
        Console.SetError(previousError);
        Log.MinimumLevel = previousLevel;
        errors.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("sim", "t,robot", null, "Playroom roster: Unknown toy \"robot\" in the roster")]
    [InlineData("sim", null, "missing.txt", "Script error: ")]
    public void ItStopsWithAReasonAndAFailureCode(string ble, string? roster, string? script, string why)
    {
        var code = DesktopHost.Run(new DesktopOptions
        {
            Ble = ble == "bluez" ? BlePluginKind.Bluez : BlePluginKind.Sim,
            Roster = roster,
            Script = script is null ? null : Path.Combine(folder, script),
            DataDir = Path.Combine(folder, "data"),
        });
        Assert.Equal(1, code);
        Assert.Contains(why, errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeStopsTheApp()
    {
        // A folder cannot be created beneath a regular file, so this fails whatever rights the
        // user has.
        var file = Path.Combine(folder, "file");
        File.WriteAllText(file, "");
        Assert.Equal(1, DesktopHost.Run(new DesktopOptions { DataDir = Path.Combine(file, "data") }));
        Assert.Contains("cannot use the data folder", errors.ToString(), StringComparison.Ordinal);
    }
}
