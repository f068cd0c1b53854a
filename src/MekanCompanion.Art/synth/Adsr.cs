namespace MekanCompanion.Art.Synth;

/// <summary>Attack, decay and release in seconds, sustain as a level.</summary>
internal readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Level <paramref name="t"/> seconds after the note began, the note being held for <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t >= held)
        {
            var atRelease = Held(held);
            var r = (t - held) / MathF.Max(Release, 1e-4f);
            return r >= 1 ? 0 : atRelease * (1 - r) * (1 - r);
        }

        return Held(t);
    }

    private float Held(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        var d = (t - Attack) / MathF.Max(Decay, 1e-4f);
        return d >= 1 ? Sustain : 1 + ((Sustain - 1) * d * (2 - d));
    }
}
