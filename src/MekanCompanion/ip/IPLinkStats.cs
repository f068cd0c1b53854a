using MekanCompanion.Core;

namespace MekanCompanion.Ip;

/// <summary>
/// What one IP connection has carried, for people watching it: bytes and messages each way, the
/// last error in words and the last few messages received. Written by the transport's threads,
/// read by the frame thread.
/// </summary>
public sealed class IPLinkStats
{
    /// <summary>How many received messages are kept for display.</summary>
    public const int RECENT_COUNT = 5;

    // A ring written without a lock: the receiving thread fills the next slot, a reader may see one
    // message late, which a display does not mind.
    private readonly PlayMessage?[] recent = new PlayMessage?[RECENT_COUNT];
    private long bytesIn;
    private long bytesOut;
    private long messagesIn;
    private long messagesOut;
    private string? lastError;

    public long BytesIn => Interlocked.Read(ref bytesIn);

    public long BytesOut => Interlocked.Read(ref bytesOut);

    public long MessagesIn => Interlocked.Read(ref messagesIn);

    public long MessagesOut => Interlocked.Read(ref messagesOut);

    /// <summary>The last thing that went wrong, as a sentence; null when nothing has.</summary>
    public string? LastError => Volatile.Read(ref lastError);

    internal void AddBytesIn(int count) => Interlocked.Add(ref bytesIn, count);

    internal void AddBytesOut(int count) => Interlocked.Add(ref bytesOut, count);

    internal void AddMessageOut() => Interlocked.Increment(ref messagesOut);

    internal void AddMessageIn(PlayMessage m)
    {
        var n = Interlocked.Increment(ref messagesIn);
        Volatile.Write(ref recent[(n - 1) % RECENT_COUNT], m);
    }

    internal void SetError(string text) => Volatile.Write(ref lastError, text);

    /// <summary>The last messages received, newest first.</summary>
    public IReadOnlyList<PlayMessage> Recent()
    {
        var list = new List<PlayMessage>(RECENT_COUNT);
        var n = MessagesIn;
        for (var i = n - 1; i >= 0 && i >= n - RECENT_COUNT; i--)
        {
            if (Volatile.Read(ref recent[i % RECENT_COUNT]) is { } m)
            {
                list.Add(m);
            }
        }

        return list;
    }
}
