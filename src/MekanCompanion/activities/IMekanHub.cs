using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Toy;

namespace MekanCompanion.Activities;

/// <summary>
/// What the activities use of the hub: its sounds and music, the mekans' motors, lights and
/// reactions, the quib's reactions, and the way back to the menu. The hub implements it.
/// </summary>
public interface IMekanHub
{
    /// <summary>The mekan controllers, connected or not.</summary>
    IReadOnlyList<DevController> devControllers { get; }

    /// <summary>A connected mekan is of the ball-bodied series.</summary>
    bool ConnectedToKX9 { get; }

    /// <summary>The first mekan's advertised name, or empty.</summary>
    string MekanName { get; }

    /// <summary>The button back to the menu that the hub shows over an activity, once there is one.</summary>
    UiButton? MenuButton { get; }

    void ButtonClickSFX();

    void ButtonClickSFX(AudioClip clip);

    /// <summary>The hit sound of a game's controls.</summary>
    void UIHit();

    /// <summary>Plays sound <paramref name="val"/> on the mekans.</summary>
    void OnAudio(byte val);

    /// <summary>Plays sound <paramref name="index"/> of <paramref name="group"/> on the mekans.</summary>
    void OnAudio(byte group, byte index);

    void SetAudioLfxAutoRun(bool on);

    void OnUp(bool press);

    void OnDown(bool press);

    void OnLeft(bool press);

    void OnRight(bool press);

    void OnHeadLeft(bool press);

    void OnHeadRight(bool press);

    void OnCenter();

    void OnLfx(byte val);

    void OffLfx(byte val);

    void MekanThink();

    void MekanWin();

    void MekanTie();

    void MekanLose();

    /// <summary>The mekans' idle fidgeting, as a routine.</summary>
    IEnumerable<Wait> IdleMekan();

    void HappyQuib();

    void SadQuib();

    void QuibBob(int millis, byte[] audio);

    /// <summary>Fades <paramref name="audioSource"/> out over <paramref name="FadeTime"/> seconds, as a routine.</summary>
    IEnumerable<Wait> FadeMusic(AudioPlayer audioSource, float FadeTime);

    /// <summary>Runs a routine on the hub, so that it outlives the activity's screen.</summary>
    Routine StartRoutine(IEnumerable<Wait> routine, string? name = null);

    void StopRoutine(string name);

    void StopRoutine(Routine? routine);

    void ReturnToMainMenu();
}
