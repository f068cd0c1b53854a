/*
 * Covers choosing, loading, playing and fading the dance songs, and checks the dance catalogue
 * against the art and sound libraries. The fixture hands out silent 8-second looping clips and
 * counts every request in Loads, which shows whether a song was fetched again. Songs arrive a
 * frame after they are chosen. Tests therefore call OnChooseSong directly when they need to act
 * before the arrival, and ChooseSong, which also runs a frame, when they don't.
 */
using MekanCompanion.Activities;
using MekanCompanion.Art;
using MekanCompanion.Core;

namespace MekanCompanion.Tests.Activities;

public sealed class DanceSongTests : IDisposable
{
    private readonly DanceFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void NextIsOfferedOnceASongIsChosenAndTheSongPlaysAtOnceWithItsMarkShown()
    {
        f.Open();
        Assert.False(f.Game.View.startButton.Interactable);
        Assert.All(f.Game.View.SongMarks, m => Assert.False(m.ActiveSelf));

        f.ChooseSong(1);
        Assert.True(f.Game.View.startButton.Interactable);
        Assert.True(f.Game.danceMusic.IsPlaying);
        Assert.Equal("DanceTrack1", f.Game.danceMusic.Clip!.Name);
        Assert.Equal(1f, f.Game.danceMusic.Volume);
        Assert.Equal([false, true, false], f.Game.View.SongMarks.Select(m => m.ActiveSelf));
        Assert.Equal(DanceGame.START_SONG_LABEL, f.Game.View.startButton.Label!.Text);
    }

    [Fact]
    public void ASongLoadsOnItsFirstChoiceOnlyAndChoosingItAgainStartsItOverAtOnce()
    {
        f.Open();
        f.ChooseSong(0);
        f.Host.RunFor(2);
        // Well under the clip's 8 s, so the position has not looped back to the start.
        Assert.True(f.Game.danceMusic.Time > 1.5f);

        // Called directly because ChooseSong runs a frame, which would move the position off the 0
        // checked below.
        f.Game.OnChooseSong(0);
        Assert.True(f.Game.danceMusic.IsPlaying);
        Assert.Equal(0f, f.Game.danceMusic.Time);
        f.ChooseSong(2);
        f.ChooseSong(0);
        // Song 0 was chosen three times, twice in a row and once after song 2, yet it was
        // requested once.
        Assert.Equal(1, f.Loads["DanceTrack0"]);
        Assert.Equal(1, f.Loads["DanceTrack2"]);
        Assert.False(f.Loads.ContainsKey("DanceTrack1"));
    }

    [Fact]
    public void OnlyTheLastOfTwoQuickChoicesPlaysWhenTheirSongsArrive()
    {
        f.Open();
        f.Game.OnChooseSong(0);
        // No frame runs between the two choices, so both loads are pending together.
        f.Game.OnChooseSong(2);
        f.Frame();
        Assert.Equal("DanceTrack2", f.Game.danceMusic.Clip!.Name);
        // The overtaken song isn't played but is still kept, so choosing it later needs no new
        // load.
        Assert.NotNull(f.Game.musicTracks[0]);

        // A song that arrives after the user has left does not start playing over the menu.
        f.Game.OnChooseSong(1);
        // Leaves while song 1 is still pending. The wait that follows covers both its arrival and
        // the fade of song 2.
        f.Hub.Hub.ReturnToMainMenu();
        f.Host.RunFor(1.2f);
        Assert.False(f.Game.danceMusic.IsPlaying);
        Assert.NotNull(f.Game.musicTracks[1]);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-2)]
    public void ASongNumberOutsideTheThreeLoadsAndPlaysNothing(int song)
    {
        f.Open();
        f.Game.OnChooseSong(song);
        f.Frame();
        Assert.False(f.Game.danceMusic.IsPlaying);
        // Loads also counts other sounds the hub asks for, so only names with the song prefix
        // matter.
        Assert.DoesNotContain(f.Loads.Keys, k => k.StartsWith(DanceCatalog.SONG_RESOURCE, StringComparison.Ordinal));
    }

    [Fact]
    public void TheDanceFaceIsComposedInSilenceAndLeavingFadesAPlayingSongOverASecond()
    {
        f.OpenDanceFace(2);
        Assert.False(f.Game.danceMusic.IsPlaying);
        Assert.Equal(DanceGame.START_DANCE_LABEL, f.Game.View.startButton.Label!.Text);
        Assert.Equal("Dancing to Mellow Groove", f.Game.View.SongLabel.Text);
        // The dance face opens silent, so the song is started here to have something to fade.
        f.Game.MusicTest();
        Assert.True(f.Game.danceMusic.IsPlaying);

        f.Host.RunFor(3);
        f.Hub.Hub.ReturnToMainMenu();
        // The few frames spent opening the face and choosing the song add less than a second, so
        // the logged time still reads 3 s.
        Assert.True(f.Hub.LogLines.Has("Analytics: TIME_IN_DANCE | 00:00:03"));
        f.Host.RunFor(0.5f);
        Assert.True(f.Game.danceMusic.IsPlaying);
        // Half a second into a one-second fade the volume should be near 0.5.
        Assert.InRange(f.Game.danceMusic.Volume, 0.3f, 0.7f);
        f.Host.RunFor(0.6f);
        Assert.False(f.Game.danceMusic.IsPlaying);
        Assert.Equal(1f, f.Game.danceMusic.Volume);
    }

    /// <summary>
    /// The catalogue repeats values that the art and sound libraries also hold; this fails when one
    /// side is changed alone.
    /// </summary>
    [Fact]
    public void TheCatalogueNamesTheArtsTilesTitlesAndSongTempos()
    {
        for (var m = 0; m < DanceCatalog.MOVE_COUNT; m++)
        {
            Assert.Equal(DanceMoves.TileName(m), DanceCatalog.MoveTiles[m]);
            Assert.Equal(DanceMoves.Title(m), DanceCatalog.MoveTitles[m]);
            Assert.Contains(DanceCatalog.MoveTiles[m], SpriteLibrary.Catalog);
        }

        Assert.Equal(DanceMoves.COUNT, DanceCatalog.MOVE_COUNT);
        // Tiles are told apart by their art, so two moves may not share a name.
        Assert.Distinct(DanceCatalog.MoveTiles);
        for (var s = 0; s < DanceCatalog.SONG_COUNT; s++)
        {
            Assert.Equal(SoundLibrary.DanceTrackBeatsPerMinute(s), DanceCatalog.SongBeatsPerMinute[s]);
        }

        Assert.All(
            new[] { DanceGame.START_SONG_ICON, DanceGame.START_DANCE_ICON, DanceLayout.CLEAR_ICON, DanceLayout.SONG_ICON },
            n => Assert.Contains(n, SpriteLibrary.Catalog));
    }
}
