namespace MekanCompanion.Platform;

/// <summary>
/// The app's audio: players, one-shot sounds, the master volume and the resources loaded by
/// name ("MainMusic", "DanceTrack0", ...). Resources come from a provider (the synthesiser)
/// and load off the frame thread; the result is handed back through the main-thread queue.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioPlayer> players = [];
    private readonly Dictionary<string, AudioClip> loaded = new(StringComparer.Ordinal);
    private float masterVolume = 1f;

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>Makes a named clip; null when the name is unknown. Called off the frame thread.</summary>
    public Func<string, AudioClip?>? ResourceProvider { get; set; }

    /// <summary>When set, loads run on the calling thread (tests); otherwise on the thread pool.</summary>
    public bool LoadSynchronously { get; set; }

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<AudioPlayer> Players => players;

    public AudioPlayer CreatePlayer()
    {
        var p = new AudioPlayer(this);
        players.Add(p);
        return p;
    }

    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip is not null)
        {
            Backend.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f) * masterVolume);
        }
    }

    /// <summary>A clip loaded earlier under this name, or null.</summary>
    public AudioClip? GetLoaded(string name)
    {
        lock (loaded)
        {
            return loaded.GetValueOrDefault(name);
        }
    }

    /// <summary>
    /// Loads a named resource without blocking the frame; <paramref name="done"/> runs on the
    /// frame thread with the clip, or null when no such resource exists.
    /// </summary>
    public void LoadAsync(string name, Action<AudioClip?> done)
    {
        var cached = GetLoaded(name);
        if (cached is not null || ResourceProvider is null)
        {
            Engine.Post(() => done(cached));
            return;
        }

        if (LoadSynchronously)
        {
            Finish(name, done);
        }
        else
        {
            ThreadPool.QueueUserWorkItem(_ => Finish(name, done));
        }
    }

    private void Finish(string name, Action<AudioClip?> done)
    {
        AudioClip? clip = null;
        try
        {
            clip = ResourceProvider?.Invoke(name);
        }
#pragma warning disable CA1031 // A failed resource is reported, never thrown into the frame.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error("Could not load sound " + name + ": " + e.Message);
        }

        if (clip is not null)
        {
            lock (loaded)
            {
                loaded[name] = clip;
            }
        }

        Engine.Post(() => done(clip));
    }

    /// <summary>Advances every player by the frame's duration; called by the scene once a frame.</summary>
    internal void Tick(float dt)
    {
        foreach (var p in players)
        {
            p.Advance(dt);
        }

        Backend.Update(players, masterVolume);
    }
}
