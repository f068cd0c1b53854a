/*
 * Draws one drum hit onto a tape by layering pitch sweeps for the body and filtered noise for the
 * snap, with velocity scaling the level of each layer.
 */
namespace MekanCompanion.Art.Synth;

/// <summary>The drum kit, all synthesised: kick, snare, clap, closed and open hats, shaker, tom.</summary>
internal static class Drums
{
    public static void Hit(Tape tape, char kind, float at, float velocity)
    {
        switch (kind)
        {
            case 'k':
                tape.Sweep(at, 0.35f, 160, 48, 0.035f, 0.16f, 0.9f * velocity);
                tape.Noise(at, 0.01f, 0.004f, 3000, 0.8f, 0.25f * velocity);
                break;
            case 's':
                tape.Sweep(at, 0.14f, 320, 180, 0.02f, 0.05f, 0.35f * velocity);
                tape.Noise(at, 0.22f, 0.06f, 2600, 0.6f, 0.55f * velocity);
                break;
            case 'c':
                // Three short bursts 11 ms apart imitate several hands; the longer tail then
                // starts at 33 ms, the next place in the same spacing, so changing the spacing
                // means moving the tail.
                for (var i = 0; i < 3; i++)
                {
                    tape.Noise(at + (i * 0.011f), 0.02f, 0.006f, 1500, 1.2f, 0.5f * velocity);
                }

                tape.Noise(at + 0.033f, 0.2f, 0.05f, 1500, 1.2f, 0.45f * velocity);
                break;
            case 'h':
                tape.Noise(at, 0.05f, 0.012f, 8000, 0.7f, 0.28f * velocity, highPass: true);
                break;
            case 'o':
                tape.Noise(at, 0.3f, 0.09f, 7500, 0.7f, 0.24f * velocity, highPass: true);
                break;
            case 'x':
                tape.Noise(at, 0.07f, 0.025f, 5500, 1.5f, 0.18f * velocity);
                break;
            case 't':
                tape.Sweep(at, 0.3f, 220, 110, 0.06f, 0.12f, 0.5f * velocity);
                break;
            // Other characters add nothing. Matching is case-sensitive, so an accent must arrive
            // as a lower-case letter with a higher velocity.
            default:
                break;
        }
    }
}
