using System.Numerics;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>What moves with the music: the chosen song's mark and level bars, and the glow behind the move being danced.</summary>
public sealed partial class DanceGame
{
    private const float RestingBar = 0.3f;

    /// <summary>One mark per song, shown on the chosen song.</summary>
    public UiElement[] songMarks = [];

    /// <summary>Level bars that bounce on the song's beats (pivot at their foot).</summary>
    public UiElement[] beatBars = [];

    /// <summary>The glow behind the slot whose move is being danced.</summary>
    public UiElement? moveHighlight;

    private void UpdateLooks()
    {
        for (var i = 0; i < songMarks.Length; i++)
        {
            songMarks[i].SetActive(i == musicSelected);
        }

        var beat = Beat;
        for (var i = 0; i < beatBars.Length; i++)
        {
            // Each bar jumps on its own quarter of the beat and falls back until the next one.
            var level = beat < 0 ? RestingBar : RestingBar + ((1 - RestingBar) * Decay(beat + (i * 0.25f)));
            beatBars[i].Scale = new Vector2(1, level);
        }

        if (moveHighlight is null)
        {
            return;
        }

        var performing = performingSlot >= 0 && performingSlot < destPositions.Length;
        moveHighlight.SetActive(performing);
        if (performing)
        {
            moveHighlight.LocalPosition = destPositions[performingSlot];
            moveHighlight.Scale = new Vector2(1 + (0.08f * (beat < 0 ? 0 : Decay(beat))));
        }
    }

    private static float Decay(float beats) => 1 - (beats - MathF.Floor(beats));
}
