using MekanCompanion.Core;
using MekanCompanion.Style;
using System.Globalization;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The dance screen. On its music face the user picks one of three songs, which plays at once; on
/// its dance face the user drags move tiles from the palette into a row of slots (tapping a tile
/// previews its move) and starts the performance, which plays the placed moves in slot order, over
/// and over, to the song until stopped. The layout (<see cref="DanceLayout"/>) builds the <see cref="View"/>.
/// </summary>
public sealed partial class DanceGame : UiScreen
{
    public const string OBJECT_NAME = "DanceGame";
    public const string START_SONG_LABEL = "Next";
    public const string START_DANCE_LABEL = "Dance!";
    public const string START_SONG_ICON = "Icon.Next";
    public const string START_DANCE_ICON = "Icon.Play";

    public IMekanHub mainControl;
    public AudioPlayer danceMusic;

    /// <summary>The hub's button back to the main menu; refused while the mekan dances.</summary>
    public UiButton? mainMenuButton;

    /// <summary>Finds the topmost element under a point.</summary>
    public UiRoot canvasRaycaster;

    // Screen state. Positions are the pivots' places in the dance face, which tiles, slots and
    // placed moves share, so they hold however the window reshapes the canvas around the face.
    internal Vector2[] sourcePositions = [];
    internal Vector2[] destPositions = [];
    internal UiElement?[] danceSequence = [];
    internal bool dragging;
    internal Vector2 resetPos;
    internal UiElement? dragObject;
    internal int musicSelected = -1;
    internal float timeInGame;
    internal readonly AudioClip?[] musicTracks = new AudioClip?[DanceCatalog.SONG_COUNT];
    internal bool keepDancing;
    internal bool doingDanceMove;

    private readonly bool[] loadingTrack = new bool[DanceCatalog.SONG_COUNT];
    private bool arraysSetUp;
    private Routine? musicFade;

    /// <param name="layout">Builds the screen into the game's root and binds its controls to the game.</param>
    public DanceGame(UiRoot ui, IMekanHub hub, Func<DanceGame, DanceView> layout)
        : base(OBJECT_NAME, ui)
    {
        ArgumentNullException.ThrowIfNull(hub);
        ArgumentNullException.ThrowIfNull(layout);
        mainControl = hub;
        canvasRaycaster = ui;
        danceMusic = Engine.Audio.CreatePlayer();
        danceMusic.Loop = true;
        View = layout(this);

        // An activity root: the hub shows it.
        SetActive(false);
    }

    /// <summary>What the layout built: the faces, the tiles and slots, the buttons.</summary>
    public DanceView View { get; }

    /// <summary>The music face is up (a song is being chosen), rather than the dance face.</summary>
    public bool OnMusicFace => View.musicScreen.ActiveSelf;

    /// <summary>The song's position in beats while it plays, for lights that keep time; -1 when silent.</summary>
    public float Beat =>
        danceMusic.IsPlaying && musicSelected is >= 0 and < DanceCatalog.SONG_COUNT
            ? danceMusic.Time * DanceCatalog.SongBeatsPerMinute[musicSelected] / 60f
            : -1f;

    /// <summary>The move number of a tile or placed move: its tile's index, or the number of tiles for none.</summary>
    public int sourceOffset(UiElement? obj)
    {
        if (obj is not null)
        {
            for (var i = 0; i < View.sourceObjects.Length; i++)
            {
                if (View.sourceObjects[i].Name == obj.Name)
                {
                    return i;
                }
            }
        }

        return View.sourceObjects.Length;
    }

    /// <summary>Start is offered once a song is chosen (music face) or a move is placed (dance face).</summary>
    public void CheckStartButtonStatus()
    {
        View.startButton.Interactable = OnMusicFace ? musicSelected != -1 : Array.Exists(danceSequence, s => s is not null);
    }

    /// <summary>The song buttons pass 0, 1 and 2; the song plays at once, loaded on its first choice.</summary>
    public void OnChooseSong(int index)
    {
        musicSelected = index;
        if (index is >= 0 and < DanceCatalog.SONG_COUNT)
        {
            if (musicTracks[index] is not null)
            {
                PlaySong(index);
            }
            else if (!loadingTrack[index])
            {
                loadingTrack[index] = true;
                var name = DanceCatalog.SONG_RESOURCE + index.ToString(CultureInfo.InvariantCulture);
                Engine.Audio.LoadAsync(name, clip => SongLoaded(index, name, clip));
            }
        }

        CheckStartButtonStatus();
    }

    /// <summary>The start button: from the songs to the dance, then the performance.</summary>
    public void OnInitiate()
    {
        if (OnMusicFace)
        {
            View.musicScreen.SetActive(false);
            View.danceScreen.SetActive(true);
            danceMusic.Stop();
            SetStartLook(START_DANCE_LABEL, START_DANCE_ICON);
            if (musicSelected is >= 0 and < DanceCatalog.SONG_COUNT)
            {
                View.SongLabel.Text = "Dancing to " + DanceCatalog.SongTitles[musicSelected];
            }

            CheckStartButtonStatus();
        }
        else
        {
            StartDance();
        }
    }

    public void MusicTest()
    {
        CancelMusicFade();
        danceMusic.Volume = 1;
        danceMusic.Time = 0;
        danceMusic.Play();
    }

    protected override void Awake()
    {
        // The hub's button back to the menu is built after the activities.
        mainMenuButton ??= mainControl.MenuButton;
        CheckArraySetup();
    }

    protected override void OnShown()
    {
        View.musicScreen.SetActive(true);
        View.danceScreen.SetActive(false);
        View.discontinueBtn.SetActive(false);
        SetStartLook(START_SONG_LABEL, START_SONG_ICON);
        CheckArraySetup();
        timeInGame = 0;
        keepDancing = false;
    }

    protected override void Update()
    {
        CheckForDragStart();
        timeInGame += Engine.Clock.DeltaTime;
        UpdateLooks();
        View.PlayingHint.SetActive(View.discontinueBtn is { ActiveSelf: true });
    }

    protected override void OnHidden()
    {
        // The scene has stopped this screen's routines already.
        if (dragging)
        {
            if (dragObject is not null)
            {
                dragObject.LocalPosition = resetPos;
            }

            dragging = false;
            dragObject = null;
        }

        if (danceMusic.IsPlaying)
        {
            FadeOutSong();
        }

        View.discontinueBtn.SetActive(false);
        View.startButton.SetActive(true);
        Analytics.TrackTimeAction(TrackingAction.TIME_IN_DANCE, timeInGame, string.Empty);
        EndCutShort();
    }

    /// <summary>
    /// Run when first created and each time the screen is shown: the first time it turns every tile
    /// and slot into a fixed-size box placed from the dance face's middle and records where it is;
    /// every time it puts the tiles back and removes every placed move.
    /// </summary>
    private void CheckArraySetup()
    {
        if (!arraysSetUp)
        {
            arraysSetUp = true;
            sourcePositions = new Vector2[View.sourceObjects.Length];
            for (var i = 0; i < View.sourceObjects.Length; i++)
            {
                sourcePositions[i] = FixInPixels(View.sourceObjects[i]);
            }

            danceSequence = new UiElement?[View.destObjects.Length];
            destPositions = new Vector2[View.destObjects.Length];
            for (var i = 0; i < View.destObjects.Length; i++)
            {
                destPositions[i] = FixInPixels(View.destObjects[i]);
            }
        }

        for (var i = 0; i < View.sourceObjects.Length; i++)
        {
            StopFade(View.sourceObjects[i]);
            View.sourceObjects[i].LocalPosition = sourcePositions[i];
            View.sourceObjects[i].GroupAlpha = 1;
        }

        RemoveAllPlacedMoves();
        musicSelected = -1;
        View.startButton.SetActive(true);
        CheckStartButtonStatus();
        mainControl.SetAudioLfxAutoRun(true);
        View.clearBtn.SetActive(true);
    }

    private static Vector2 FixInPixels(UiElement e)
    {
        e.AnchorBoxToFixedBox();
        return e.LocalPosition;
    }

    private void SongLoaded(int index, string name, AudioClip? clip)
    {
        loadingTrack[index] = false;
        if (clip is null)
        {
            Log.Warning("No song " + name + " to dance to");
            return;
        }

        musicTracks[index] = clip;

        // The user may have chosen another song, or left, while this one loaded.
        if (musicSelected == index && IsShown && OnMusicFace)
        {
            PlaySong(index);
        }
    }

    private void PlaySong(int index)
    {
        CancelMusicFade();
        danceMusic.Volume = 1;
        danceMusic.Clip = musicTracks[index];
        danceMusic.Play();
    }

    private void FadeOutSong()
    {
        CancelMusicFade();
        musicFade = mainControl.StartRoutine(mainControl.FadeMusic(danceMusic, 1), "FadeMusic");
    }

    // A fade still running when the song starts again would stop the new song at its end.
    private void CancelMusicFade()
    {
        mainControl.StopRoutine(musicFade);
        musicFade = null;
    }

    private void SetStartLook(string label, string icon)
    {
        if (View.startButton.Label is { } text)
        {
            text.Text = label;
        }

        if (View.startButton is IPictureSwitch picture)
        {
            picture.SetPicture(icon);
        }
    }
}
