using System.Runtime.InteropServices;

namespace MekanCompanion.Desktop;

/// <summary>
/// Keeps the memory the C heap frees for its next use. A software GL allocates the commands of a
/// frame anew and frees them once the frame is drawn; when they lie at the top of the heap, the C
/// library gives them back to the system every time, and every frame then pays the page faults of
/// taking a few megabytes again.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's M_TRIM_THRESHOLD: how much free memory at the top of the heap is kept, not returned.
    private const int TrimThreshold = -1;
    private const int KeptBytes = 64 << 20;

    /// <summary>Asks the C library to keep freed memory; where it has no such setting nothing changes.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Mallopt(TrimThreshold, KeptBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own habits.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
