using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Style;

/// <summary>The elements a <see cref="PartStepScreen"/> shows its parts with, as its layout builds them.</summary>
/// <param name="bodyLeftButton">Steps the body backwards.</param>
/// <param name="bodyRightButton">Steps the body forwards.</param>
/// <param name="mekanDomeS2">Where the chosen dome (or head) is shown.</param>
/// <param name="mekanBodyS2">Where the chosen body is shown.</param>
/// <param name="domeCaption">Says which dome (or head) of how many is shown ("Dome 2 of 4").</param>
/// <param name="bodyCaption">Says which body of how many is shown.</param>
public sealed record PartStepView(
    UiElement bodyLeftButton,
    UiElement bodyRightButton,
    UiPicture mekanDomeS2,
    UiPicture mekanBodyS2,
    UiText domeCaption,
    UiText bodyCaption);
