using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The memory game: the mekan shows a five-step light code (red, blue or both, each with a sound),
/// the player enters it again against a rolling timer, then the mekan replays it while the screen
/// marks every entry right or wrong, and ends with a happy dance or a sad head shake.
/// </summary>
public sealed partial class MemoryGame : UiScreen
{
    public const int STEPS = 5;
    public const int RED = 1;
    public const int BLUE = 2;
    public const int BOTH = 3;

    /// <summary>Light mask that addresses every light of the mekan.</summary>
    public const byte ALL_LIGHTS = 7;

    public const string GO_TEXT = "GO!";
    public const string INPUT_TEXT = "Input code...";
    public const string VERIFY_TEXT = "Verifying processor indicator code...";

    private const int CountdownSeconds = 3;
    private const float StepOnSeconds = 1.5f;
    private const float StepOffSeconds = 0.5f;
    private const float FadeSeconds = 1f;

    private readonly int[] sequence = new int[STEPS];
    private readonly int[] guesses = new int[STEPS];
    private readonly Dictionary<AudioPlayer, Routine> fades = [];

    /// <summary>Sound group per colour code (red amazed, blue friendly, both chuckly).</summary>
    private readonly byte[] audioGroups = [0, 2, 3, 5, 0, 2, 3, 5];
    private float testStartTime;
    private bool showingSequence;
    private int curGuess;
    private int correctCount;

    /// <summary>Lets go of whatever the reaction holds pressed on the hub, should the game stop mid-move.</summary>
    private Action? release;

    public MemoryGame(string objectName, UiRoot ui, IMekanHub mainControl, UiElement? parent = null)
        : base(objectName, ui, parent)
    {
        ArgumentNullException.ThrowIfNull(mainControl);
        this.mainControl = mainControl;
        View = MemoryGameLayout.Build(this);
        watchMusic = Engine.Audio.CreatePlayer();
        watchMusic.Loop = true;
        testMusic = Engine.Audio.CreatePlayer();
        testMusic.Loop = true;
        timerSfx = Engine.Audio.CreatePlayer();
        timerSfx.Loop = true;
        endSfx = Engine.Audio.CreatePlayer();
    }

    /// <summary>Seconds the player has to enter the code.</summary>
    public float maxTestTime = 12;

    /// <summary>The game's elements.</summary>
    public MemoryGameView View { get; }

    public AudioPlayer watchMusic;
    public AudioPlayer testMusic;
    public AudioPlayer timerSfx;
    public AudioPlayer endSfx;
    public IMekanHub mainControl;

    public Rgba selectedColor = Rgba.White;
    public Rgba notSelectedColor = new(128, 128, 128);
    public Rgba availableColor = new(200, 200, 200);

    /// <summary>Mekan device names with their own art; the sprites below have one entry per name.</summary>
    public string[] mekanNames = [];
    public string[] redSprites = [];
    public string[] blueSprites = [];
    public string[] bothSprites = [];

    /// <summary>The code, each step 1 (red), 2 (blue) or 3 (both).</summary>
    public IReadOnlyList<int> Sequence => sequence;

    /// <summary>The player's entries, 0 for a step not entered.</summary>
    public IReadOnlyList<int> Guesses => guesses;

    public bool ShowingSequence => showingSequence;

    /// <summary>The step the player enters next; <see cref="STEPS"/> once the check has begun.</summary>
    public int CurGuess => curGuess;

    /// <summary>Start of the input phase in frame time; 0 while no input phase runs.</summary>
    public float TestStartTime => testStartTime;

    /// <summary>Steps found right by the last replay with results.</summary>
    public int CorrectCount => correctCount;

    /// <summary>The sound group a colour code plays.</summary>
    public byte AudioGroup(int code) => audioGroups[code];

    /// <summary>Hides the marks, draws a new code and shows it; does nothing while a code is being shown.</summary>
    public void CheckArraySetup()
    {
        if (showingSequence)
        {
            return;
        }

        HideAllMarks();
        for (var i = 0; i < STEPS; i++)
        {
            SetShown(View.activeImage, i, false);
        }

        SetShown(View.showOnTest, false);
        SetShown(View.hideOnTest, true);

        var k = Array.IndexOf(mekanNames, mainControl.MekanName);
        for (var i = 0; i < STEPS; i++)
        {
            sequence[i] = Engine.Random.Range(RED, BOTH + 1);
            guesses[i] = 0;
            ColorStep(i, notSelectedColor);
            if (k >= 0)
            {
                SetSprite(View.redImages, i, At(redSprites, k));
                SetSprite(View.blueImages, i, At(blueSprites, k));
                SetSprite(View.bothImages, i, At(bothSprites, k));
            }
        }

        View.mirror.Show(-1, 0);
        View.watchText.SetActive(false);
        View.waitText.SetActive(false);
        View.checkText.SetActive(false);
        View.testButton.SetActive(false);
        View.failPanel.SetActive(false);
        View.successPanel.SetActive(false);
        View.replayOrTestBkg.SetActive(false);
        View.kx9Timer.SetActive(false);
        View.kx9TrailMask.SetActive(false);

        mainControl.OnCenter();
        testStartTime = 0;
        PlaySequence();
    }

    /// <summary>Shows the current code (again).</summary>
    public void PlaySequence()
    {
        PlayFromStart(watchMusic);
        SetShown(View.hideOnTest, false);
        View.watchText.SetActive(true);
        View.waitText.SetActive(true);
        View.replayOrTestBkg.SetActive(false);
        StartRoutine(SequenceCR(false), nameof(SequenceCR));
    }

    /// <summary>Begins the input phase: the timer rolls and step 0 takes an entry.</summary>
    public void StartTest()
    {
        PlayFromStart(testMusic);
        timerSfx.Stop();
        timerSfx.Play();
        View.checkText.Text = INPUT_TEXT;
        View.checkText.SetActive(true);

        View.failPanel.SetActive(false);
        View.replayOrTestBkg.SetActive(false);

        testStartTime = Engine.Clock.Time;
        SetShown(View.showOnTest, true);
        SetShown(View.hideOnTest, false);
        HideAllMarks();

        curGuess = 0;
        SetShown(View.activeImage, 0, true);
        ColorStep(0, availableColor);

        View.kx9Timer.SetActive(true);
        View.kx9TrailMask.SetActive(true);
        View.kx9Timer.OffsetMin = Vector2.Zero;
        View.kx9Timer.OffsetMax = Vector2.Zero;

        SetTrailMask(0.05f);
        View.kx9Timer.Play("Roll");
    }

    /// <summary>A colour button: <paramref name="which"/> is step × 100 + button code (1 blue, 2 red, 3 both).</summary>
    public void OnColorSelectButton(int which)
    {
        if (which <= 0)
        {
            return;
        }

        var step = which / 100;
        if (step != curGuess || step >= STEPS)
        {
            return;
        }

        var color = (which % 100) switch
        {
            1 => BLUE,
            2 => RED,
            var c => c,
        };
        SetColor(View.redImages, step, color == RED ? selectedColor : notSelectedColor);
        SetColor(View.blueImages, step, color == BLUE ? selectedColor : notSelectedColor);
        SetColor(View.bothImages, step, color == BOTH ? selectedColor : notSelectedColor);
        guesses[step] = color;

        SetShown(View.activeImage, step, false);
        curGuess++;
        if (curGuess >= STEPS)
        {
            CheckTest();
            return;
        }

        SetShown(View.activeImage, curGuess, true);
        ColorStep(curGuess, availableColor);
    }

    /// <summary>Ends the input phase and replays the code with the entries marked.</summary>
    public void CheckTest()
    {
        for (var i = 0; i < STEPS; i++)
        {
            SetShown(View.activeImage, i, false);
        }

        if (curGuess < STEPS)
        {
            ColorStep(curGuess, notSelectedColor);
        }

        curGuess = STEPS;
        testStartTime = 0;
        timerSfx.Stop();
        FadeOut(testMusic);
        PlayFromStart(watchMusic);

        View.kx9Timer.Play("Done");
        View.checkText.Text = VERIFY_TEXT;

        StartRoutine(SequenceCR(true), nameof(SequenceCR));
    }

    /// <summary>Plays again with a new code.</summary>
    public void OnRetest()
    {
        mainControl.StartRoutine(mainControl.IdleMekan(), "IdleMekan");
        StopGame();
        CheckArraySetup();
    }

    protected override void Awake()
    {
        Load(watchMusic, MemoryArt.WatchMusic);
        Load(testMusic, MemoryArt.TestMusic);
        Load(timerSfx, MemoryArt.TimerTick);
        Load(endSfx, MemoryArt.EndSting);

        // The engine creates hidden screens too; the set-up waits until the game is first shown.
        if (IsShown)
        {
            CheckArraySetup();
        }
    }

    protected override void OnShown() => CheckArraySetup();

    protected override void OnHidden() => StopGame();

    protected override void Update()
    {
        if (testStartTime <= 0)
        {
            return;
        }

        var now = Engine.Clock.Time;
        if (now >= testStartTime + maxTestTime)
        {
            endSfx.Stop();
            endSfx.Play();
            CheckTest();
            return;
        }

        var p = (now - testStartTime) / maxTestTime;
        SetHorizontalOffsets(View.kx9Timer, (int)(p * (Ui.CanvasSize.X * 0.9f)));

        SetTrailMask((p * 0.9f) + 0.05f);
    }

    /// <summary>What hiding the screen does: sounds stop or fade, every routine of the game ends.</summary>
    private void StopGame()
    {
        if (timerSfx.IsPlaying)
        {
            timerSfx.Stop();
        }

        FadeOut(testMusic);
        FadeOut(watchMusic);
        StopAllRoutines();
        Release();
        View.mirror.Show(-1, 0);
        showingSequence = false;
    }

    private void HideAllMarks()
    {
        foreach (var marks in new[]
        {
            View.redCorrectMarks, View.redWrongMarks, View.blueCorrectMarks, View.blueWrongMarks, View.bothCorrectMarks, View.bothWrongMarks,
        })
        {
            SetShown(marks, false);
        }
    }

    private void ColorStep(int step, Rgba color)
    {
        SetColor(View.redImages, step, color);
        SetColor(View.blueImages, step, color);
        SetColor(View.bothImages, step, color);
    }

    private void SetWaitText(string text)
    {
        View.waitText.Text = text;
    }

    /// <summary>Resizes the trail's mask with the trail taken out meanwhile, so the trail stays where it is.</summary>
    private void SetTrailMask(float right)
    {
        var mask = View.kx9TrailMask;
        var trail = View.kx9Trail;
        if (mask.Parent is { } lane)
        {
            trail.SetParent(lane);
        }

        mask.AnchorMax = new Vector2(right, 0.75f);
        mask.OffsetMin = Vector2.Zero;
        mask.OffsetMax = Vector2.Zero;
        trail.SetParent(mask);
    }

    private static void SetHorizontalOffsets(UiElement e, float x)
    {
        e.OffsetMin = e.OffsetMin with { X = x };
        e.OffsetMax = e.OffsetMax with { X = x };
    }

    /// <summary>Plays a player from its start at full volume, ending a fade of it the hub may still run.</summary>
    private void PlayFromStart(AudioPlayer player)
    {
        if (fades.Remove(player, out var fade))
        {
            mainControl.StopRoutine(fade);
        }

        player.Stop();
        player.Volume = 1;
        player.Play();
    }

    /// <summary>Has the hub fade a playing player out; a fade already under way goes on as it is.</summary>
    private void FadeOut(AudioPlayer player)
    {
        if (player.IsPlaying && !(fades.TryGetValue(player, out var fade) && !fade.IsDone))
        {
            fades[player] = mainControl.StartRoutine(mainControl.FadeMusic(player, FadeSeconds), "FadeMusic");
        }
    }

    private static void Load(AudioPlayer player, string clip) => Engine.Audio.LoadAsync(clip, c => player.Clip ??= c);

    private static void SetShown(UiElement[] elements, bool shown)
    {
        foreach (var e in elements)
        {
            e.SetActive(shown);
        }
    }

    private static void SetShown(UiElement[] elements, int i, bool shown)
    {
        if (i < elements.Length)
        {
            elements[i].SetActive(shown);
        }
    }

    private static void SetColor(UiPicture[] images, int i, Rgba color)
    {
        if (i < images.Length)
        {
            images[i].Color = color;
        }
    }

    private static void SetSprite(UiPicture[] images, int i, string? sprite)
    {
        if (i < images.Length && sprite is not null)
        {
            images[i].Sprite = sprite;
        }
    }

    private static string? At(string[] names, int i) => i < names.Length ? names[i] : null;
}
