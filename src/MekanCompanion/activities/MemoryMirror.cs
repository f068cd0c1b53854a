using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The mekan on screen: a picture that lights red, blue or both just as the mekan's own lights do
/// while the code is shown, and a row of pips that tells which of the five steps is on. It only
/// mirrors what the game sends; during input it stays dark, so it never gives the code away.
/// </summary>
public sealed class MemoryMirror
{
    private readonly UiElement[] pips;
    private readonly Rgba pipNow;
    private readonly Rgba pipDone;
    private readonly Rgba pipAhead;
    private string dark;
    private Rgba darkTint;
    private string[] lit;

    public MemoryMirror(UiPicture picture, UiElement[] pips, Rgba pipNow, Rgba pipDone, Rgba pipAhead)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(pips);
        Picture = picture;
        this.pips = pips;
        this.pipNow = pipNow;
        this.pipDone = pipDone;
        this.pipAhead = pipAhead;
        dark = MemoryArt.Both;
        darkTint = Rgba.White;
        lit = [MemoryArt.Red, MemoryArt.Blue, MemoryArt.Both];
        Show(-1, 0);
    }

    public UiPicture Picture { get; }

    public IReadOnlyList<UiElement> Pips => pips;

    /// <summary>The colour code shown now: 0 dark, 1 red, 2 blue, 3 both.</summary>
    public int LitCode { get; private set; }

    /// <summary>The step whose pip is on, or -1 for none.</summary>
    public int Step { get; private set; } = -1;

    /// <summary>
    /// The pictures to show: <paramref name="darkSprite"/> (drawn with <paramref name="tint"/>)
    /// while nothing is lit, and one picture per colour code.
    /// </summary>
    public void UseArt(string darkSprite, Rgba tint, string red, string blue, string both)
    {
        dark = darkSprite;
        darkTint = tint;
        lit = [red, blue, both];
        Show(Step, LitCode);
    }

    /// <summary>Lights colour <paramref name="code"/> (0 for dark) at <paramref name="step"/> (-1 for none).</summary>
    public void Show(int step, int code)
    {
        Step = step;
        LitCode = code is >= 1 and <= 3 ? code : 0;
        Picture.Sprite = LitCode == 0 ? dark : lit[LitCode - 1];
        Picture.Color = LitCode == 0 ? darkTint : Rgba.White;
        for (var i = 0; i < pips.Length; i++)
        {
            pips[i].Color = i == step ? pipNow : step > i ? pipDone : pipAhead;
        }
    }
}
