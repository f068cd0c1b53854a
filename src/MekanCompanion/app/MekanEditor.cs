using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App;

/// <summary>
/// Chooses a registered mekan's series, dome and body; saving hands the current series' pair to
/// <see cref="partsChangeDelegate"/>.
/// </summary>
public sealed class MekanEditor : PartStepScreen
{
    /// <summary>Makes the editor; <paramref name="build"/> builds its elements under its <see cref="UiScreen.Root"/>.</summary>
    public MekanEditor(string objectName, UiRoot ui, UiElement? parent, Func<MekanEditor, PartStepView> build)
        : base(objectName, ui, parent)
    {
        ArgumentNullException.ThrowIfNull(build);
        Parts = build(this);
    }

    public override PartStepView Parts { get; }

    public PartsChangeDelegate? partsChangeDelegate;

    public void SetUp(MekanSelect.KnownMekanInfo kdi)
    {
        ArgumentNullException.ThrowIfNull(kdi);
        whichSeries = kdi.series;
        // The other series' pair restarts at 0, so no earlier record's choice lingers.
        if (kdi.series != MekanSelect.T_SERIES)
        {
            (curKXBody, curKXDome, curTBody, curTDome) = (kdi.bodyId, kdi.headId, 0, 0);
        }
        else
        {
            (curTBody, curTDome, curKXBody, curKXDome) = (kdi.bodyId, kdi.headId, 0, 0);
        }

        ShowDomeAndBodyStep2();
    }

    /// <summary>
    /// Body goes before dome, as MekanProfile.MekanEdited expects; both are ints, so a swap would
    /// still compile.
    /// </summary>
    public void SaveMekan() =>
        partsChangeDelegate?.Invoke(whichSeries, CurrentBody, CurrentDome);
}
