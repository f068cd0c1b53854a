namespace MekanCompanion.Art;

/// <summary>A synthesised tune's timing, for screens that move to the music.</summary>
public sealed record SongInfo(string Name, float BeatsPerMinute, int Bars, int BeatsPerBar)
{
    public float SecondsPerBeat => 60f / BeatsPerMinute;

    /// <summary>Length of one pass of the loop in seconds.</summary>
    public float Length => Bars * BeatsPerBar * SecondsPerBeat;
}
