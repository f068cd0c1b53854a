/*
 * Plays the memory game inside the app harness and checks that two virtual mekans of different
 * series light up the code the game drew. The game screen is built on the app's own hub once both
 * mekans are connected and identified. While the code plays, the light masks are sampled, and
 * LitRuns reduces the samples to one entry per lighting for comparison with the game's sequence.
 */
using MekanCompanion.Activities;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.App;

namespace MekanCompanion.Tests.Activities;

public sealed class MemoryGameScenarioTests : IDisposable
{
    private readonly AppHarness app = new();

    public void Dispose() => app.Dispose();

    /// <summary>The lit masks a mekan showed, one entry per change while something was lit.</summary>
    private static List<int> LitRuns(List<byte> samples)
    {
        var runs = new List<int>();
        byte last = 0;
        foreach (var s in samples)
        {
            // Dark samples are not recorded but still update last, so a colour shown twice in a
            // row counts twice: 1, 1, 0, 1 gives the runs 1, 1.
            if (s != last && s != 0)
            {
                runs.Add(s);
            }

            last = s;
        }

        return runs;
    }

    [Fact]
    public void TheVirtualMekansLightUpTheCodeEachThroughItsOwnMaskMap()
    {
        app.ConnectAll();
        app.RunUntil(() => app.App.Mekans.All(m => m.theCharacter != 0), 5, "device information from both mekans");
        var game = MemoryGameLayout.Build(app.Host.Scene, app.App.Ui, app.Hub);
        app.Run(0.5f);

        var t = app.TSeries;
        var kx = app.Roster.Mekans.Single(m => m.Series == MekanSeries.KX);
        var tLit = new List<byte>();
        var kxLit = new List<byte>();
        game.SetActive(true);
        Assert.True(game.ShowingSequence);
        app.RunUntil(
            () =>
            {
                tLit.Add(t.LitMasks);
                kxLit.Add(kx.LitMasks);
                return !game.ShowingSequence;
            },
            20,
            "the code to be shown");
        app.Run(0.5f);

        // The T-series wires its lights as the masks count them; the KX-series the other way round.
        Assert.Equal(game.Sequence, LitRuns(tLit));
        // Colour 3 is 1 and 2 together, so its mask is 4 + 2 = 6.
        Assert.Equal(game.Sequence.Select(c => c switch { 1 => 4, 2 => 2, _ => 6 }), LitRuns(kxLit));
        Assert.Equal(0, t.LitMasks);
        Assert.Equal(0, kx.LitMasks);

        // The first mekan's own art is on screen.
        var first = app.App.Mekans[0].IsKX9 ? MemoryArt.KXRed : MemoryArt.TRed;
        Assert.Equal(first, game.View.redImages[0].Sprite);
    }
}
