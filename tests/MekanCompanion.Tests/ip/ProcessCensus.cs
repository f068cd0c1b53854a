namespace MekanCompanion.Tests.Ip;

/// <summary>What the operating system says this process holds: open sockets and the IP transport's threads.</summary>
internal static class ProcessCensus
{
    private static readonly string[] TransportThreads = ["IPManager", "IPUdpReader", "IPConnect"];

    /// <summary>Open file descriptors that are sockets.</summary>
    public static int Sockets() =>
        Directory.EnumerateFileSystemEntries("/proc/self/fd")
            .Count(fd => Link(fd)?.StartsWith("socket:", StringComparison.Ordinal) == true);

    /// <summary>Live threads that carry one of the transport's thread names.</summary>
    public static int TransportThreadCount() =>
        Directory.EnumerateDirectories("/proc/self/task")
            .Count(t => Read(Path.Combine(t, "comm")) is { } name && TransportThreads.Contains(name.Trim()));

    private static string? Link(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static string? Read(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (IOException)
        {
            return null;
        }
    }
}
