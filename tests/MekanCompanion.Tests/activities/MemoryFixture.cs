using MekanCompanion.Activities;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Tests.App;
using MekanCompanion.Tests.Quib;

namespace MekanCompanion.Tests.Activities;

/// <summary>
/// The memory game in its layout on the hub of <see cref="HubFixture"/> (two mekans on recording
/// slots, one quib connected), with one-second sound clips so the players really play. With a code
/// given, the game draws exactly that code (again for every new round).
/// </summary>
internal sealed class MemoryFixture : IDisposable
{
    public const string LIGHT_OFF_ALL = "27420F4444004907";
    public const string CENTER = "27420F4444016000";
    public const string AUTO_LIGHTS_ON = "27420F4444004BFF";

    public MemoryFixture(int[]? code = null, string? mekanName = null)
    {
        Hub = new HubFixture(mekansConnected: true, quibsConnected: 1);
        if (code is not null)
        {
            Random = new RecordingRandom(code);
            Engine.Random = Random;
        }

        if (mekanName is not null)
        {
            Hub.Mekans[0].deviceName = mekanName;
        }

        Hub.Host.Audio.ResourceProvider = name => new AudioClip(name, new float[1000], 1000);
        Ui = new UiRoot();
        Hub.Host.Scene.Ui = Ui;
        Game = MemoryGameLayout.Build(Hub.Host.Scene, Ui, Hub.Hub);
        Hub.Host.Step();
        Hub.ClearSent();
    }

    public HubFixture Hub { get; }

    public RecordingRandom? Random { get; }

    public UiRoot Ui { get; }

    public MemoryGame Game { get; }

    public HeadlessHost Host => Hub.Host;

    public float Now => Host.Clock.Time;

    public RecordingBleConnection Mekan => Hub.Mekans[0];

    public static string LightOn(int mask) => "27420F44440048" + mask.ToString("X2");

    public static string Group(int group) => "27420F4444001F" + group.ToString("X2");

    public static string Index(int index) => "27420F44440018" + index.ToString("X2");

    public static string Motor(int id, int strength, bool reverse, int ramp = 300, int kill = 0) =>
        "29420546" + (id | (reverse ? 0x80 : 0)).ToString("X2") + strength.ToString("X2") + ramp.ToString("X4") + kill.ToString("X4");

    /// <summary>The button code that enters <paramref name="color"/> (blue and red are exchanged on the buttons).</summary>
    public static int ButtonCode(int color) => color switch
    {
        MemoryGame.RED => 2,
        MemoryGame.BLUE => 1,
        _ => 3,
    };

    /// <summary>Shows the game, which draws a code and starts showing it.</summary>
    public void Show() => Game.SetActive(true);

    /// <summary>Shows the game and runs until the code has been shown and the choice is offered.</summary>
    public void ShowAndWatch()
    {
        Show();
        RunUntilShown();
    }

    public void RunUntilShown() => Host.RunUntil(() => !Game.ShowingSequence, 30 * 30, "the code to be shown");

    /// <summary>Enters colours for the next steps, as the step's buttons send them.</summary>
    public void Enter(params int[] colors)
    {
        foreach (var c in colors)
        {
            Game.OnColorSelectButton((Game.CurGuess * 100) + ButtonCode(c));
            Host.Step();
        }
    }

    /// <summary>The frames mekan 0 was sent from <paramref name="since"/> on, as hex.</summary>
    public List<(float Time, long Frame, string Hex)> SentSince(float since) =>
        Mekan.Sent.Where(s => s.Time >= since).Select(s => (s.Time, s.Frame, Convert.ToHexString(s.Bytes))).ToList();

    /// <summary>
    /// The frames mekan 0 was sent from the first <paramref name="first"/> after <paramref name="since"/>
    /// on, grouped by frame (in order of frames, sorted within one); frames that sent nothing are left out.
    /// </summary>
    public List<string[]> FramesSince(float since, string first)
    {
        var sent = SentSince(since).SkipWhile(s => s.Hex != first);
        return [.. sent.GroupBy(s => s.Frame).Select(g => g.Select(s => s.Hex).Order(StringComparer.Ordinal).ToArray())];
    }

    /// <summary>The light commands mekan 0 was sent from <paramref name="since"/> on.</summary>
    public List<(float Time, long Frame, string Hex)> LightsSince(float since) =>
        SentSince(since).Where(s => s.Hex.StartsWith("27420F444400", StringComparison.Ordinal) && s.Hex[12..14] is "48" or "49").ToList();

    /// <summary>Every mark of the game switched on now (whether or not its step is on screen), as (step, mark kind).</summary>
    public List<(int Step, string Kind)> ShownMarks()
    {
        var kinds = new (string Kind, UiElement[] Marks)[]
        {
            ("redCorrect", Game.View.redCorrectMarks), ("redWrong", Game.View.redWrongMarks),
            ("blueCorrect", Game.View.blueCorrectMarks), ("blueWrong", Game.View.blueWrongMarks),
            ("bothCorrect", Game.View.bothCorrectMarks), ("bothWrong", Game.View.bothWrongMarks),
        };
        return [.. kinds.SelectMany(k => k.Marks.Select((m, i) => (i, k.Kind, m.ActiveSelf))).Where(x => x.ActiveSelf).Select(x => (x.i, x.Kind)).OrderBy(x => x.i)];
    }

    public void Dispose() => Hub.Dispose();
}
