namespace MekanCompanion.Ip;

/// <summary>What one step of the length-framing decoder found.</summary>
internal enum FrameStep
{
    /// <summary>The chunk ended before the frame did.</summary>
    NeedMore,

    /// <summary>A whole payload is in the decoder's buffer.</summary>
    Complete,

    /// <summary>The length field is negative: the stream's framing is lost.</summary>
    BadLength,
}
