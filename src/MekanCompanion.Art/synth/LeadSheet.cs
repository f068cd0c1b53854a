namespace MekanCompanion.Art.Synth;

/// <summary>
/// A tune described compactly: tempo, key and scale, a chord progression (scale degrees, one a bar),
/// sixteen-step patterns per bar for drums, bass and arpeggio, two melody rhythms, and the instruments.
/// The writer builds the whole loop from it, adding layers as the loop goes on.
/// </summary>
/// <param name="Drums">Patterns of 16 steps (or a multiple) per drum letter: k kick, s snare, c clap, h hat, o open hat, x shaker, t tom; upper case accents.</param>
/// <param name="Bass">Per step: R root, O octave up, F fifth, A a semitone below the next chord's root, - hold, . rest.</param>
/// <param name="Arp">Per step: a digit picks a chord tone (0 root upwards), . rest.</param>
/// <param name="MelodyA">Rhythm of the main two-bar phrase: x a note, - hold, . rest (32 steps).</param>
/// <param name="MelodyB">Rhythm of the answering phrase.</param>
internal sealed record LeadSheet(
    string Name,
    float Bpm,
    int Bars,
    int Key,
    int[] Scale,
    int[] Progression,
    string[] Drums,
    string Bass,
    string Arp,
    string MelodyA,
    string MelodyB,
    Patch Lead,
    Patch BassPatch,
    Patch Pad,
    Patch ArpPatch,
    float Swing = 0f,
    bool Sevenths = false,
    int Seed = 1,
    float LeadEcho = 0.3f)
{
    public float StepSeconds => 60f / Bpm / 4f;

    public float Seconds => Bars * 16 * StepSeconds;
}
