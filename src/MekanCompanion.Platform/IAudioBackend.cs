namespace MekanCompanion.Platform;

/// <summary>What a host does to make players audible. The silent backend does nothing.</summary>
public interface IAudioBackend
{
    void Play(AudioPlayer player);

    void Pause(AudioPlayer player);

    void Stop(AudioPlayer player);

    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Called once per frame with every player, so volumes and positions can be pushed out.</summary>
    void Update(IReadOnlyList<AudioPlayer> players, float masterVolume);
}
