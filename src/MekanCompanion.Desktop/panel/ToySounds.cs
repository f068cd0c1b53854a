using MekanCompanion.Platform;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// Gives the virtual toys their voices: once a frame it looks at each toy's last sound, and when a
/// new one has started it plays that sound's clip through the app's audio, once, at the volume the
/// toy was asked for. Two sounds started within one frame play only the later. Clips are made off
/// the frame thread unless the audio system loads synchronously (tests).
/// </summary>
public sealed class ToySounds(ToyDirectory toys, Func<VirtualToy, SoundPlaying, AudioClip?> voices)
{
    private readonly Dictionary<VirtualToy, SoundPlaying> heard = [];

    /// <summary>How loud a sound plays, 0..1, from the volume it carries.</summary>
    public static float Loudness(VirtualToy toy, SoundPlaying sound)
    {
        ArgumentNullException.ThrowIfNull(toy);

        // A sound by id carries the audio frame's six-bit volume; a group sound the mekan's own volume.
        var full = sound.Source == SoundSource.ById ? VirtualToy.MaxAudioVolume : VirtualMekan.DEFAULT_VOLUME;
        return Math.Clamp(sound.Volume / (float)full, 0f, 1f);
    }

    /// <summary>Plays the sounds that started since the last call; on the frame thread.</summary>
    public void Update(AudioSystem audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        foreach (var t in toys.Toys)
        {
            if (t.Toy.LastSound is not { } sound || (heard.TryGetValue(t.Toy, out var old) && old == sound))
            {
                continue;
            }

            heard[t.Toy] = sound;
            var (toy, volume) = (t.Toy, Loudness(t.Toy, sound));
            if (audio.LoadSynchronously)
            {
                audio.PlayOneShot(Voice(toy, sound), volume);
            }
            else
            {
                // A voice is synthesised the first time it is heard; that work stays off the frame thread.
                ThreadPool.QueueUserWorkItem(_ =>
                {
                    var clip = Voice(toy, sound);
                    Engine.Post(() => audio.PlayOneShot(clip, volume));
                });
            }
        }
    }

    private AudioClip? Voice(VirtualToy toy, SoundPlaying sound)
    {
        try
        {
            return voices(toy, sound);
        }
#pragma warning disable CA1031 // A voice that cannot be made leaves the toy silent; the app goes on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Warning("No voice for " + toy + "'s sound: " + e.Message);
            return null;
        }
    }
}
