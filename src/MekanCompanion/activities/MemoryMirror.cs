using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The mekan's lights on screen: a big lamp that lights red, blue or both just as the mekan's own
/// lights do while the code is shown, and a row of slots that tells which of the five steps is on.
/// It only mirrors what the game sends; during input it stays dark, so it never gives the code away.
/// </summary>
public sealed class MemoryMirror
{
    private static readonly string[] Lit = [MemoryArt.Red, MemoryArt.Blue, MemoryArt.Both];

    private readonly UiElement[] slots;
    private readonly Rgba slotNow;
    private readonly Rgba slotDone;
    private readonly Rgba slotAhead;
    private readonly Rgba darkTint;

    /// <summary>
    /// <paramref name="darkTint"/> dims the lamp (drawn with both colours) while nothing is lit;
    /// the slots take the colour of the step shown, of the steps done and of those still ahead.
    /// </summary>
    public MemoryMirror(UiPicture lamp, UiElement[] slots, Rgba slotNow, Rgba slotDone, Rgba slotAhead, Rgba darkTint)
    {
        ArgumentNullException.ThrowIfNull(lamp);
        ArgumentNullException.ThrowIfNull(slots);
        Lamp = lamp;
        this.slots = slots;
        this.slotNow = slotNow;
        this.slotDone = slotDone;
        this.slotAhead = slotAhead;
        this.darkTint = darkTint;
        Show(-1, 0);
    }

    public UiPicture Lamp { get; }

    public IReadOnlyList<UiElement> Slots => slots;

    /// <summary>The colour code shown now: 0 dark, 1 red, 2 blue, 3 both.</summary>
    public int LitCode { get; private set; }

    /// <summary>The step whose slot is on, or -1 for none.</summary>
    public int Step { get; private set; } = -1;

    /// <summary>Lights colour <paramref name="code"/> (0 for dark) at <paramref name="step"/> (-1 for none).</summary>
    public void Show(int step, int code)
    {
        Step = step;
        LitCode = code is >= 1 and <= 3 ? code : 0;
        Lamp.Sprite = LitCode == 0 ? MemoryArt.Both : Lit[LitCode - 1];
        Lamp.Color = LitCode == 0 ? darkTint : Rgba.White;
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i].Color = i == step ? slotNow : step > i ? slotDone : slotAhead;
        }
    }
}
