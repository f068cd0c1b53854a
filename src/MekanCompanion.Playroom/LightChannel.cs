using MekanCompanion.Platform.Render;

namespace MekanCompanion.Playroom;

/// <summary>
/// One light of a toy (the colour light, or the mono light as a grey level) with its timed
/// effects. The shown value is a pure function of time; a new command replaces the running effect.
/// A count of 0 repeats an effect until the next command.
/// </summary>
internal sealed class LightChannel
{
    private Effect effect;
    private Rgba steady = Rgba.Black;
    private float start;
    private float onSeconds;
    private float offSeconds;
    private int count;
    private Rgba first;
    private Rgba second;

    private enum Effect
    {
        None,
        Flash,
        Fade,
        CrossFade,
    }

    public Rgba At(float t)
    {
        var dt = t - start;
        switch (effect)
        {
            case Effect.Flash:
            {
                var period = onSeconds + offSeconds;
                if (period <= 0f || (count > 0 && dt >= period * count))
                {
                    return second;
                }

                return dt % period < onSeconds ? first : second;
            }

            case Effect.Fade:
                return onSeconds <= 0f || dt >= onSeconds ? second : first.Lerp(second, dt / onSeconds);

            case Effect.CrossFade:
            {
                var period = 2f * onSeconds;
                if (period <= 0f || (count > 0 && dt >= period * count))
                {
                    return second;
                }

                var phase = dt % period;
                return phase < onSeconds
                    ? second.Lerp(first, phase / onSeconds)
                    : first.Lerp(second, (phase - onSeconds) / onSeconds);
            }

            default:
                return steady;
        }
    }

    public void Set(Rgba value)
    {
        effect = Effect.None;
        steady = value;
    }

    /// <summary>On for <paramref name="on"/> seconds, off for <paramref name="off"/>, <paramref name="times"/> times; ends off.</summary>
    public void Flash(float now, float on, float off, int times, Rgba onColour, Rgba offColour)
    {
        Begin(Effect.Flash, now, on, off, times, onColour, offColour);
    }

    /// <summary>From the present value to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public void Fade(float now, float seconds, Rgba to)
    {
        Begin(Effect.Fade, now, seconds, 0f, 1, At(now), to);
    }

    /// <summary>Blends from off to on and back over <paramref name="on"/> seconds each way, <paramref name="times"/> times; ends off.</summary>
    public void CrossFade(float now, float on, int times, Rgba onColour, Rgba offColour)
    {
        Begin(Effect.CrossFade, now, on, 0f, times, onColour, offColour);
    }

    private void Begin(Effect kind, float now, float on, float off, int times, Rgba a, Rgba b)
    {
        effect = kind;
        start = now;
        onSeconds = on;
        offSeconds = off;
        count = times;
        first = a;
        second = b;
        steady = b;
    }
}
