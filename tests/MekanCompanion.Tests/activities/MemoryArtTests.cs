/*
 * Checks the picture, sound and mekan names the memory game relies on against the sprite library,
 * the sound library and the default roster that have to supply them. No game is built for this.
 */
using MekanCompanion.Activities;
using MekanCompanion.Art;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Activities;

public sealed class MemoryArtTests
{
    [Fact]
    public void EveryPictureTheGameNamesIsInTheSpriteLibrary()
    {
        var missing = MemoryArt.Sprites.Where(s => !SpriteLibrary.Catalog.Contains(s)).ToArray();
        Assert.Empty(missing);
    }

    [Fact]
    public void EverySoundTheGameNamesIsSynthesisedAndTheTickLoops()
    {
        foreach (var name in MemoryArt.Clips)
        {
            var clip = SoundLibrary.Provider(name);
            Assert.NotNull(clip);
            Assert.True(clip.Length > 0, name);
        }

        Assert.True(SoundLibrary.Provider(MemoryArt.TimerTick)!.Loop);
    }

    [Fact]
    public void TheMekansWithArtOfTheirOwnAreThePlayroomsTwo()
    {
        var mekans = Roster.CreateDefault().Mekans;
        // Order matters, T-series first and KX-series second, and Single throws unless the roster
        // holds exactly one mekan of each series.
        Assert.Equal(
            [mekans.Single(m => m.Series == MekanSeries.T).DeviceName, mekans.Single(m => m.Series == MekanSeries.KX).DeviceName],
            MemoryGameLayout.MekanNames);
    }
}
