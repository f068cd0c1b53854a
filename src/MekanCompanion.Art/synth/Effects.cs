namespace MekanCompanion.Art.Synth;

/// <summary>The app's short sounds: click, coin flip, timer tick-tock and the time-up sting.</summary>
internal static class Effects
{
    public const float CLICK_SECONDS = 0.06f;
    public const float COIN_FLIP_SECONDS = 1.3f;
    public const float TIMER_TICK_SECONDS = 1f;
    public const float END_STING_SECONDS = 2f;

    public static float[] Click()
    {
        var t = new Tape(CLICK_SECONDS, loop: false, seed: 3);
        t.Sweep(0, 0.05f, 2400, 1300, 0.01f, 0.012f, 0.7f);
        t.Noise(0, 0.01f, 0.002f, 5000, 1f, 0.3f);
        return Dsp.Master(t.Samples, 1f, 0.7f);
    }

    /// <summary>A bell-like strike: inharmonic partials decaying at their own rates.</summary>
    private static void Ting(Tape t, float at, float hz, float gain, float length = 0.5f)
    {
        t.Sweep(at, length, hz, hz, 1, length * 0.5f, gain);
        t.Sweep(at, length * 0.7f, hz * 2.76f, hz * 2.76f, 1, length * 0.2f, gain * 0.45f);
        t.Sweep(at, length * 0.4f, hz * 5.4f, hz * 5.4f, 1, length * 0.1f, gain * 0.25f);
    }

    /// <summary>The coin leaves the thumb, spins faster and faster, then settles with a ring.</summary>
    public static float[] CoinFlip()
    {
        var t = new Tape(COIN_FLIP_SECONDS, loop: false, seed: 5);
        t.Noise(0, 0.08f, 0.02f, 3000, 1.5f, 0.3f);
        var at = 0.04f;
        var gap = 0.12f;
        var i = 0;
        while (at < 0.9f)
        {
            Ting(t, at, i % 2 == 0 ? 2100 : 2350, 0.35f - (at * 0.15f), 0.25f);
            at += gap;
            gap = MathF.Max(0.03f, gap * 0.86f);
            i++;
        }

        Ting(t, 0.95f, 1760, 0.5f, 0.35f);
        return Dsp.Master(t.Samples, 1.1f, 0.75f);
    }

    /// <summary>One second of tick and tock, looping under the memory game's input timer.</summary>
    public static float[] TimerTick()
    {
        var t = new Tape(TIMER_TICK_SECONDS, loop: true, seed: 7);
        foreach (var (at, hz) in new[] { (0f, 1900f), (0.5f, 1350f) })
        {
            t.Sweep(at, 0.06f, hz * 1.3f, hz, 0.004f, 0.015f, 0.6f);
            t.Noise(at, 0.03f, 0.006f, hz * 1.6f, 3f, 0.5f);
        }

        return Dsp.Master(t.Samples, 1f, 0.7f);
    }

    /// <summary>Time is up: three falling chimes and a soft closing chord.</summary>
    public static float[] EndSting()
    {
        var t = new Tape(END_STING_SECONDS, loop: false, seed: 9);
        float[] notes = [84, 79, 76];
        for (var i = 0; i < notes.Length; i++)
        {
            Ting(t, i * 0.16f, Dsp.MidiToHz(notes[i]), 0.45f, 0.6f);
        }

        foreach (var n in new[] { 60f, 64f, 67f, 72f })
        {
            t.Note(Patches.GlassPad with { Env = new Adsr(0.02f, 0.4f, 0.5f, 0.8f) }, 0.5f, 0.6f, n, 1.4f);
        }

        return Dsp.Master(t.Samples, 1.2f, 0.8f);
    }
}
