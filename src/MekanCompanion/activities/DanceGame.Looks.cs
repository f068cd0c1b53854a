using System.Numerics;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>What moves with the music: the chosen song's mark and level bars, and the glow behind the move being danced.</summary>
public sealed partial class DanceGame
{
    private const float RestingBar = 0.3f;

    private void UpdateLooks()
    {
        for (var i = 0; i < View.SongMarks.Length; i++)
        {
            View.SongMarks[i].SetActive(i == musicSelected);
        }

        var beat = Beat;
        for (var i = 0; i < View.BeatBars.Length; i++)
        {
            // Each bar jumps on its own quarter of the beat and falls back until the next one.
            var level = beat < 0 ? RestingBar : RestingBar + ((1 - RestingBar) * Decay(beat + (i * 0.25f)));
            View.BeatBars[i].Scale = new Vector2(1, level);
        }

        var performing = performingSlot >= 0 && performingSlot < destPositions.Length;
        View.MoveHighlight.SetActive(performing);
        if (performing)
        {
            View.MoveHighlight.LocalPosition = destPositions[performingSlot];
            View.MoveHighlight.Scale = new Vector2(1 + (0.08f * (beat < 0 ? 0 : Decay(beat))));
        }
    }

    private static float Decay(float beats) => 1 - (beats - MathF.Floor(beats));
}
