using MekanCompanion.Platform;

namespace MekanCompanion.Activities;

/// <summary>
/// Plays one of the race's music players while it is shown, from the start, at full volume. The
/// race's layout puts it where the music belongs (the waiting music with the start, the racing
/// music with the driving controls), so the tune follows the race's state. When the whole race
/// screen goes, the music is left playing for the race to fade out.
/// </summary>
public sealed class RaceMusic : ScreenObject
{
    private readonly AudioPlayer player;
    private readonly string clipName;
    private readonly ScreenObject screen;

    public RaceMusic(string objectName, AudioPlayer player, string clipName, ScreenObject screen)
        : base(objectName)
    {
        this.player = player;
        this.clipName = clipName;
        this.screen = screen;
    }

    public AudioPlayer Player => player;

    protected override void Awake() => Engine.Audio.LoadAsync(clipName, clip =>
    {
        if (player.Clip is null && clip is not null)
        {
            player.Clip = clip;
            if (IsShown)
            {
                Play();
            }
        }
    });

    protected override void OnShown() => Play();

    protected override void OnHidden()
    {
        if (screen.IsShown)
        {
            player.Stop();
        }
    }

    private void Play()
    {
        player.Volume = 1f;
        player.Play();
    }
}
