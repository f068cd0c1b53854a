using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// What <see cref="DanceLayout"/> builds for the dance screen and <see cref="DanceGame"/> works with.
/// </summary>
/// <param name="musicScreen">The music face, where a song is chosen.</param>
/// <param name="danceScreen">The dance face, where the dance is composed and performed.</param>
/// <param name="sourceObjects">The palette: tile i stands for move i; every tile has its own name.</param>
/// <param name="destObjects">The dance's slots, in playing order.</param>
/// <param name="startButton">The start button of both faces.</param>
/// <param name="clearBtn">Clears the dance.</param>
/// <param name="discontinueBtn">The stop button, shown during the performance.</param>
/// <param name="PlayingHint">Says how a performance ends; shown while the stop button is.</param>
/// <param name="SongLabel">Names the chosen song on the dance face.</param>
/// <param name="SongMarks">One mark per song, shown on the chosen song.</param>
/// <param name="BeatBars">Level bars that bounce on the song's beats (pivot at their foot).</param>
/// <param name="MoveHighlight">The glow behind the slot whose move is being danced.</param>
public sealed record DanceView(
    UiElement musicScreen,
    UiElement danceScreen,
    UiElement[] sourceObjects,
    UiElement[] destObjects,
    UiButton startButton,
    UiButton clearBtn,
    UiButton discontinueBtn,
    UiElement PlayingHint,
    UiText SongLabel,
    UiElement[] SongMarks,
    UiElement[] BeatBars,
    UiElement MoveHighlight);
