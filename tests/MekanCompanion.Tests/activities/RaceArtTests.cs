/*
 * Checks the sprite and sound names the race uses against the art catalogs, so a name with no
 * entry fails here, not during a race.
 */
using MekanCompanion.Activities;
using MekanCompanion.Art;

namespace MekanCompanion.Tests.Activities;

public sealed class RaceArtTests
{
    [Fact]
    public void ThePicturesAndSoundsTheRaceNamesAreInTheArt()
    {
        Assert.All([RaceLayout.STICK_AREA, RaceLayout.STICK_KNOB], n => Assert.Contains(n, SpriteLibrary.Catalog));
        Assert.All([RaceLayout.WAIT_MUSIC, RaceLayout.GAME_MUSIC, RaceGame.COUNTDOWN_TICK, RaceGame.FINISH_STING], n => Assert.Contains(n, SoundLibrary.Names));
    }
}
