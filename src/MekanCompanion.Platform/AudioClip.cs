namespace MekanCompanion.Platform;

/// <summary>
/// A sound held as mono samples in [-1, 1]. Hosts that can play sound upload it once;
/// the headless host only reads its length.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, bool loop = false)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Whether players of this clip loop by default (music).</summary>
    public bool Loop { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;

    /// <summary>Backend data (an uploaded sound); owned by the host that set it.</summary>
    public object? BackendHandle { get; set; }
}
