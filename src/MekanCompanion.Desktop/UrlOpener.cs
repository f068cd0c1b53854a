using System.Diagnostics;
using MekanCompanion.Platform;

namespace MekanCompanion.Desktop;

/// <summary>Opens web pages in the user's browser.</summary>
internal static class UrlOpener
{
    /// <summary>
    /// Hands an http or https address to the desktop's opener as one argument, never through a
    /// shell, so no address can run anything else.
    /// </summary>
    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("Not opening " + url + ": only web addresses are opened");
            return;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("Could not open " + uri.AbsoluteUri + ": " + e.Message);
        }
    }
}
