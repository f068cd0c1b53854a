namespace MekanCompanion.Platform;

/// <summary>No sound device: players keep time but make no sound. One-shots are counted for tests.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public List<string> OneShots { get; } = [];

    public void Play(AudioPlayer player)
    {
    }

    public void Pause(AudioPlayer player)
    {
    }

    public void Stop(AudioPlayer player)
    {
    }

    public void PlayOneShot(AudioClip clip, float volume) => OneShots.Add(clip.Name);

    public void Update(IReadOnlyList<AudioPlayer> players, float masterVolume)
    {
    }
}
