using MekanCompanion.Art;
using MekanCompanion.Platform;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>The synthesised clip of a sound a virtual toy plays: by id for either kind, by group and index for mekans.</summary>
public static class ToyVoice
{
    public static AudioClip For(VirtualToy toy, SoundPlaying sound) => toy switch
    {
        VirtualQuib => ToyVoices.ForQuibSound(sound.Id),
        _ when sound.Source == SoundSource.ById => ToyVoices.ForMekanSound(sound.Id),
        _ => ToyVoices.ForMekanGroup(sound.Group, sound.Index),
    };
}
