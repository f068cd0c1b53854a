using System.Runtime.InteropServices;

namespace MekanCompanion.Desktop;

/// <summary>
/// Checks that an X display can be opened before the window library tries: on failure it does
/// not report back but crashes the process, and a person deserves a sentence instead.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened, otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "Could not open a window: no X display is set (DISPLAY is empty). "
                + "Run the app on a desktop, or under Xvfb for a window without a screen.";
        }

        try
        {
            // Xlib wants this before any other call in a program with threads; the window library calls it too.
            _ = XInitThreads();
            var handle = XOpenDisplay(display);
            if (handle == 0)
            {
                return "Could not open a window: the X display " + display + " does not answer.";
            }

            _ = XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "Could not open a window: the X11 client library (libX11.so.6) is not installed.";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
