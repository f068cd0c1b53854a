namespace MekanCompanion.Platform;

/// <summary>
/// One audio source. Its position advances with frame time while it plays, so the app can pace
/// itself by the music (the splash logos do) with or without a sound device.
/// </summary>
public sealed class AudioPlayer
{
    private readonly AudioSystem system;
    private float volume = 1f;

    internal AudioPlayer(AudioSystem system) => this.system = system;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Position in seconds within the clip.</summary>
    public float Time { get; set; }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        if (!IsPaused)
        {
            Time = 0;
        }

        IsPaused = false;
        IsPlaying = true;
        system.Backend.Play(this);
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = true;
        system.Backend.Pause(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
        system.Backend.Stop(this);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }

        Time += dt;
        var length = Clip.Length;
        if (Time < length)
        {
            return;
        }

        if (Loop && length > 0)
        {
            Time %= length;
        }
        else
        {
            IsPlaying = false;
            Time = 0;
        }
    }

    /// <summary>Backend data (a playing stream); owned by the host that set it.</summary>
    public object? BackendHandle { get; set; }
}
