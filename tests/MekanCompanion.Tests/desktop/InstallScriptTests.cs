/*
 * Runs the packaged install.sh under bash against a made-up build and home folder, then checks the
 * files it leaves, its exit code and the text it prints. The test runner builds a new instance of
 * the class for each test, so each one gets its own temporary root, which Dispose deletes. Run
 * starts the script with a controlled environment and hands back its exit code and output. The
 * first test installs and then uninstalls in the same home, so its second half relies on what the
 * first half put there.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace MekanCompanion.Tests.Desktop;

/// <summary>The per-user installer, run on a stand-in build in a home folder of its own.</summary>
[SupportedOSPlatform("linux")]
public sealed class InstallScriptTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("mekan-install-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void InstallPutsProgramEntryAndIconsUnderTheHomeFolderAndUninstallTakesThemAway()
    {
        var dist = Path.Combine(root, "dist");
        var home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(Path.Combine(dist, "icons", "hicolor", "48x48", "apps"));
        // The script and the desktop entry are the real ones, taken from the packaging folder
        // beside the test binaries. The program, library and icon written below are small made-up
        // files, enough to be copied and compared.
        foreach (var f in new[] { "install.sh", "mekan-companion.desktop" })
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "packaging", f), Path.Combine(dist, f));
        }

        File.WriteAllText(Path.Combine(dist, "mekan-companion"), "#!/bin/sh\necho hello\n");
        File.WriteAllText(Path.Combine(dist, "libraylib.so"), "a native library");
        File.WriteAllBytes(Path.Combine(dist, "icons", "hicolor", "48x48", "apps", "mekan-companion.png"), [0x89, 0x50]);
        // This file belongs to the user, not to the build. It sits under the share folder before
        // the install, and the last assertion reads it back to prove that uninstalling leaves it
        // alone.
        var data = Path.Combine(home, ".local", "share", "mekan-companion", "known.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(data)!);
        File.WriteAllText(data, "a mekan");

        var (code, output) = Run(dist, home);
        Assert.True(code == 0, output);
        var bin = Path.Combine(home, ".local", "bin", "mekan-companion");
        Assert.True(File.Exists(bin), output);
        Assert.True(File.GetUnixFileMode(bin).HasFlag(UnixFileMode.UserExecute));
        // The program loads its native libraries from beside its real file, which the command links to.
        var lib = Path.Combine(home, ".local", "lib", "mekan-companion");
        // LinkTarget gives the link's text as stored, so this holds only if the link was made with
        // the full path of the program.
        Assert.Equal(Path.Combine(lib, "mekan-companion"), new FileInfo(bin).LinkTarget);
        Assert.Equal("a native library", File.ReadAllText(Path.Combine(lib, "libraylib.so")));
        var entry = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "mekan-companion.desktop"));
        Assert.Contains("Exec=" + bin, entry);
        Assert.Contains("Icon=mekan-companion", entry);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "48x48", "apps", "mekan-companion.png")));
        // Run sets PATH to /usr/bin:/bin, which leaves out the home's .local/bin, so the notice is
        // expected here.
        Assert.Contains("not on your PATH", output);

        (code, output) = Run(dist, home, "--uninstall");
        Assert.True(code == 0, output);
        Assert.False(File.Exists(bin));
        Assert.False(Directory.Exists(lib));
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "applications", "mekan-companion.desktop")));
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "48x48", "apps", "mekan-companion.png")));
        Assert.Equal("a mekan", File.ReadAllText(data));
    }

    [Fact]
    public void InstallWithoutABuildSaysHowToMakeOne()
    {
        var dist = Path.Combine(root, "empty");
        Directory.CreateDirectory(dist);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "packaging", "install.sh"), Path.Combine(dist, "install.sh"));

        // The folder holds the script alone, with no program beside it, and the root itself serves
        // as home.
        var (code, output) = Run(dist, root);

        Assert.Equal(1, code);
        Assert.Contains("packaging/publish.sh", output);
    }

    private static (int Code, string Output) Run(string dist, string home, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(dist, "install.sh"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // HOME points the script at the test's folder, and PREFIX is removed so that a value set
        // on the machine running the tests cannot change where files go.
        start.Environment["HOME"] = home;
        start.Environment["PATH"] = "/usr/bin:/bin";
        start.Environment.Remove("PREFIX");
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
