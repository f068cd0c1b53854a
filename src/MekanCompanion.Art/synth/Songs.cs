/*
 * Defines the songs as plain data that SongWriter.Render turns into samples. Patterns are text on
 * a grid of 16 steps to the bar: '.' rests, '-' holds the note before it in bass and melody,
 * capitals accent drums, and digits pick chord tones for the arpeggio. Each melody rhythm covers
 * two bars, so it needs 32 characters. Progressions count scale degrees from 0, so [0, 4, 5, 3]
 * starts on the key's own chord. Changing a seed redraws the melody notes while the rhythms stay
 * as written.
 */
namespace MekanCompanion.Art.Synth;

/// <summary>The app's tunes. Each loops seamlessly; the dance tracks differ in tempo and mood.</summary>
internal static class Songs
{
    /// <summary>
    /// Scales list semitones above the key, rising from 0 and staying below 12, because
    /// SongWriter.Degree adds 12 for each pass through the array. They must stay above the songs:
    /// static initialisers run in textual order, and a song built earlier would be handed null.
    /// </summary>
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    /// <summary>
    /// Degree 6 is 10 here rather than 11, so a progression that uses it, as Electro's does, moves
    /// to a chord a whole tone below the key.
    /// </summary>
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    /// <summary>
    /// Differs from Minor only at index 5, with 9 in place of 8. In Funk the chord on degree 3
    /// becomes 5, 9, 12, 15, with a major third from 5 to 9; Minor would give 8 and a minor third.
    /// </summary>
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    /// <summary>The menu tune: bright and friendly, mid tempo.</summary>
    public static readonly LeadSheet Main = new(
        "MainMusic", 108, 16, 53, Major, [0, 4, 5, 3],
        ["k.......k..k....", "....s.......s...", "x.x.x.x.x.x.x.xx"],
        "R-..R-.FR-..O-.A", "0.1.2.1.0.1.2.3.",
        "x-x-x---x.x.x---x-x-x-x-x-------", "x--x--x-x-------x.x.x.x.x-x-----",
        Patches.SoftLead, Patches.RoundBass, Patches.WarmPad, Patches.Pluck, Seed: 11);

    /// <summary>Dance track 0: a bouncy funk groove.</summary>
    public static readonly LeadSheet Funk = new(
        "DanceTrack0", 116, 16, 57, Dorian, [0, 3],
        ["K..k..k...K..k..", "....S.......S...", "....c.......c..c", "h.h.h.hoh.h.h.ho"],
        "R..O.RR.F..O.R.A", "0.2.1.3.0.2.1.3.",
        "x.xx.x..x.x.x---x.xx.x..x-x-x---", "x---x---x.x.x.x.x---x---x-x-x---",
        Patches.SquareLead, Patches.PluckBass, Patches.WarmPad, Patches.Pluck, Sevenths: true, Seed: 23);

    /// <summary>Dance track 1: fast and driving electro.</summary>
    public static readonly LeadSheet Electro = new(
        "DanceTrack1", 136, 16, 52, Minor, [0, 5, 2, 6],
        ["K...K...K...K...", "....C.......C...", "h.o.h.o.h.o.h.oh"],
        "RORORORORORORORO", "0121012301210123",
        "x-x-x-x-x---x-x-x-x-x-x-x-------", "x.x.x.x.x.x.x.x.x---x---x-------",
        Patches.SawLead, Patches.DriveBass, Patches.WarmPad, Patches.Pluck, Seed: 37, LeadEcho: 0.25f);

    /// <summary>Dance track 2: a slow, swung, mellow groove.</summary>
    public static readonly LeadSheet Groove = new(
        "DanceTrack2", 88, 12, 58, Major, [1, 4, 0, 5],
        ["k......k..k.....", "....s.......s...", "h.hhh.hhh.hhh.hh"],
        "R---..F.R---.OA.", "0...2...1...3...",
        "x--x--x-x.......x--x--x-x-x-----", "..x.x.x...x.x.x-x-----x.x-------",
        Patches.KeysLead, Patches.RoundBass, Patches.GlassPad, Patches.Bell, Swing: 0.33f, Sevenths: true, Seed: 41);

    /// <summary>Memory game, while the mekan shows its code: hushed and curious.</summary>
    public static readonly LeadSheet MemoryWatch = new(
        "MemoryWatch", 104, 8, 50, Minor, [0, 0, 5, 4],
        ["k.......k.......", "x...x...x...x.x."],
        "R-------R---F---", "0.1.2.1.0.1.2.1.",
        "x---x---x-------x---x---x-------", "x-x-x---x-------x-x-x-x-x-------",
        Patches.BellLead, Patches.RoundBass, Patches.GlassPad, Patches.Bell, Seed: 53, LeadEcho: 0.4f);

    /// <summary>Memory game, while the player enters the code: quick and tense.</summary>
    public static readonly LeadSheet MemoryTest = new(
        "MemoryTest", 140, 8, 50, Minor, [0, 6, 5, 4],
        ["K...k...K...k...", "....s.......s...", "hhhhhhhhhhhhhhhh"],
        "R.R.R.R.F.F.O.O.", "0120012001200120",
        "x.x.x.x.x---x---x.x.x.x.x-------", "x-x-x-x-x-x-x---x---x---x-------",
        Patches.SquareLead, Patches.DriveBass, Patches.WarmPad, Patches.Pluck, Seed: 59);

    /// <summary>Race, before the start: easy-going.</summary>
    public static readonly LeadSheet RaceWait = new(
        "RaceWait", 96, 8, 55, Major, [0, 3, 0, 4],
        ["k.......k.......", "....s.......s...", "x.x.x.x.x.x.x.x."],
        "R---F---O---F---", "0.2.1.2.0.2.1.2.",
        "x-x-x---x---x---x-x-x-x-x-------", "x---x-x-x---x---x-x-x---x-------",
        Patches.SoftLead, Patches.RoundBass, Patches.GlassPad, Patches.Pluck, Seed: 61);

    /// <summary>Race, while racing: fast chase.</summary>
    public static readonly LeadSheet RaceGame = new(
        "RaceGame", 152, 16, 53, Minor, [0, 6, 5, 6],
        ["K.k.K.k.K.k.K.kk", "....S.......S..S", "hohhhohhhohhhohh"],
        "ROROROROFOFOFOFO", "0123012301230123",
        "x-x-x-x-x-x-x---x-x-x-x-x-------", "x.x.x.x.x.x.x.x.x---x---x---x---",
        Patches.SawLead, Patches.DriveBass, Patches.WarmPad, Patches.Pluck, Seed: 67, LeadEcho: 0.2f);

    /// <summary>
    /// Has to follow the songs, since its initialiser copies their references when it runs and
    /// would pick up null for any declared below it. A new song is not listed until it is added
    /// here too.
    /// </summary>
    public static IReadOnlyList<LeadSheet> All { get; } = [Main, Funk, Electro, Groove, MemoryWatch, MemoryTest, RaceWait, RaceGame];
}
