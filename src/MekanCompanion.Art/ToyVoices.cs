using MekanCompanion.Platform;

namespace MekanCompanion.Art;

/// <summary>
/// What the virtual toys sound like. Every mekan sound id, every sound of every group and every
/// quib sound id has its own phrase; clips are made on first use and kept.
/// </summary>
public static class ToyVoices
{
    /// <summary>The mekan's sound <paramref name="id"/> (0..255), as its play-sound command asks for.</summary>
    public static AudioClip ForMekanSound(int id) => Checked(ClipNames.MekanSound(Byte(id)));

    /// <summary>Sound <paramref name="index"/> (0..255) of mekan sound group <paramref name="group"/>; groups wrap over the eleven moods.</summary>
    public static AudioClip ForMekanGroup(int group, int index) =>
        Checked(ClipNames.MekanGroup(((group % SoundGroups.COUNT) + SoundGroups.COUNT) % SoundGroups.COUNT, Byte(index)));

    /// <summary>The quib's sound <paramref name="id"/> (0..255).</summary>
    public static AudioClip ForQuibSound(int id) => Checked(ClipNames.QuibSound(Byte(id)));

    private static int Byte(int v) => v & 0xFF;

    private static AudioClip Checked(string name) =>
        SoundLibrary.Get(name) ?? throw new InvalidOperationException("No voice for " + name);
}
