using MekanCompanion.Platform;
using Raylib_cs;

namespace MekanCompanion.Desktop;

/// <summary>
/// Sound through Raylib's audio device. Players are streams fed from their clip's samples every
/// frame (so they loop seamlessly, pause, seek and change volume); one-shots are uploaded sounds
/// with a few aliases each so quick repeats overlap instead of cutting each other off.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Frames in each of a stream's two buffers: about 90 ms at 44.1 kHz, enough to ride over a slow frame.</summary>
    public const int STREAM_FRAMES = 4096;

    /// <summary>How many copies of a one-shot may sound at once.</summary>
    private const int ONE_SHOT_VOICES = 4;

    private readonly List<Voice> voices = [];
    private readonly List<Sound[]> oneShots = [];
    private readonly float[] buffer = new float[STREAM_FRAMES];

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the default audio device; null when there is none (the caller goes silent).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (!SoundSystemPresent(Environment.GetEnvironmentVariable, Directory.Exists, File.Exists))
        {
            return null;
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(STREAM_FRAMES);
        return new RaylibAudioBackend();
    }

    /// <summary>
    /// Whether this machine has anything to play sound on: a sound server's socket or sound card
    /// devices. Without either, opening the device can only fail (and fills the terminal with the
    /// sound library's complaints).
    /// </summary>
    internal static bool SoundSystemPresent(Func<string, string?> environment, Func<string, bool> folderExists, Func<string, bool> fileExists)
    {
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return true;
        }

        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        return folderExists("/dev/snd");
    }

    public void Play(AudioPlayer player)
    {
        if (player.Clip is not { } clip || clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return;
        }

        var voice = VoiceOf(player, clip);
        voice.Seek(player.Time);
        voice.Feed(player, buffer);
        if (Raylib.IsAudioStreamPlaying(voice.Stream))
        {
            return;
        }

        if (voice.Paused)
        {
            Raylib.ResumeAudioStream(voice.Stream);
        }
        else
        {
            Raylib.PlayAudioStream(voice.Stream);
        }

        voice.Paused = false;
    }

    public void Pause(AudioPlayer player)
    {
        if (player.BackendHandle is Voice v)
        {
            Raylib.PauseAudioStream(v.Stream);
            v.Paused = true;
        }
    }

    public void Stop(AudioPlayer player)
    {
        if (player.BackendHandle is Voice v)
        {
            Raylib.StopAudioStream(v.Stream);
            v.Paused = false;
            v.Seek(0);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return;
        }

        if (clip.BackendHandle is not Sound[] sounds)
        {
            sounds = Upload(clip);
            clip.BackendHandle = sounds;
            oneShots.Add(sounds);
        }

        var free = Array.FindIndex(sounds, s => !Raylib.IsSoundPlaying(s));
        var sound = sounds[free < 0 ? 0 : free];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void Update(IReadOnlyList<AudioPlayer> players, float masterVolume)
    {
        foreach (var v in voices)
        {
            var p = v.Player;
            if (p.IsPlaying && p.Clip == v.Clip)
            {
                Raylib.SetAudioStreamVolume(v.Stream, p.Volume * masterVolume);
                v.FollowSeek(p.Time);
                v.Feed(p, buffer);
            }
            else if (!p.IsPaused && Raylib.IsAudioStreamPlaying(v.Stream))
            {
                // The clip ran out (or was swapped) without a stop.
                Raylib.StopAudioStream(v.Stream);
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in voices)
        {
            Raylib.UnloadAudioStream(v.Stream);
            v.Player.BackendHandle = null;
        }

        foreach (var sounds in oneShots)
        {
            for (var i = 1; i < sounds.Length; i++)
            {
                Raylib.UnloadSoundAlias(sounds[i]);
            }

            Raylib.UnloadSound(sounds[0]);
        }

        voices.Clear();
        oneShots.Clear();
        Raylib.CloseAudioDevice();
    }

    private Voice VoiceOf(AudioPlayer player, AudioClip clip)
    {
        if (player.BackendHandle is Voice v && v.Clip.SampleRate == clip.SampleRate)
        {
            v.Clip = clip;
            return v;
        }

        if (player.BackendHandle is Voice old)
        {
            Raylib.UnloadAudioStream(old.Stream);
            voices.Remove(old);
        }

        v = new Voice(player, clip, Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1));
        player.BackendHandle = v;
        voices.Add(v);
        return v;
    }

    private static Sound[] Upload(AudioClip clip)
    {
        Sound first;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            first = Raylib.LoadSoundFromWave(wave);
        }

        var sounds = new Sound[ONE_SHOT_VOICES];
        sounds[0] = first;
        for (var i = 1; i < sounds.Length; i++)
        {
            sounds[i] = Raylib.LoadSoundAlias(first);
        }

        return sounds;
    }

    /// <summary>A player's stream and how far into the clip it has been fed.</summary>
    private sealed class Voice(AudioPlayer player, AudioClip clip, AudioStream stream)
    {
        public AudioPlayer Player { get; } = player;

        public AudioClip Clip { get; set; } = clip;

        public AudioStream Stream { get; } = stream;

        public bool Paused { get; set; }

        /// <summary>Next sample to feed.</summary>
        private long cursor;

        public void Seek(float seconds) => cursor = Math.Clamp((long)(seconds * Clip.SampleRate), 0, Clip.Samples.Length);

        /// <summary>
        /// Follows a position the app set. Feeding runs up to two buffers ahead of what is heard,
        /// so only a jump outside that lead counts as a seek.
        /// </summary>
        public void FollowSeek(float playerSeconds)
        {
            var length = Clip.Length;
            var ahead = (cursor / (float)Clip.SampleRate) - playerSeconds;
            if (Player.Loop && length > 0)
            {
                ahead -= MathF.Round(ahead / length) * length;
            }

            var lead = 2f * STREAM_FRAMES / Clip.SampleRate;
            if (ahead < -0.1f || ahead > lead + 0.25f)
            {
                Seek(playerSeconds);
            }
        }

        public void Feed(AudioPlayer p, float[] buffer)
        {
            var samples = Clip.Samples;
            for (var refills = 0; refills < 2 && Raylib.IsAudioStreamProcessed(Stream); refills++)
            {
                for (var i = 0; i < buffer.Length; i++)
                {
                    if (cursor >= samples.Length && p.Loop)
                    {
                        cursor = 0;
                    }

                    buffer[i] = cursor < samples.Length ? samples[cursor++] : 0f;
                }

                fixed (float* data = buffer)
                {
                    Raylib.UpdateAudioStream(Stream, data, buffer.Length);
                }
            }
        }
    }
}
