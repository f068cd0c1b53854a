using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App;

/// <summary>The profile screen's elements, as its layout builds them.</summary>
/// <param name="mekanNameText">The name line.</param>
/// <param name="mekanTypeText">The type line.</param>
/// <param name="mekanAllegianceText">The affiliation line.</param>
/// <param name="mekanBdayText">The birthday line.</param>
/// <param name="builtMekan">The 3D preview.</param>
/// <param name="infoTextUI">The hint shown when the profile opens.</param>
/// <param name="infoTextPanel">The panel behind the hint.</param>
/// <param name="editButtons">Controls that need a record; they are disabled without one (they would do nothing).</param>
/// <param name="noMekanHint">Shown in place of the preview while there is no record.</param>
public sealed record MekanProfileView(
    UiText mekanNameText,
    UiText mekanTypeText,
    UiText mekanAllegianceText,
    UiText mekanBdayText,
    BuiltMekan builtMekan,
    UiText infoTextUI,
    UiElement infoTextPanel,
    IReadOnlyList<UiControl> editButtons,
    UiElement noMekanHint);
