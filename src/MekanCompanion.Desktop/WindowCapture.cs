using Raylib_cs;

namespace MekanCompanion.Desktop;

/// <summary>Saves what has been drawn this frame as a PNG file.</summary>
internal static class WindowCapture
{
    /// <summary>Call after drawing and before the frame is shown. Returns null when saved, otherwise why not.</summary>
    public static string? SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot make the folder for " + full + ": " + e.Message;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full) ? null : "cannot write " + full;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
