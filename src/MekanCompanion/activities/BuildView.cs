using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.Activities;

/// <summary>What <see cref="BuildLayout"/> builds for the build activity and <see cref="BuildGame"/> works with.</summary>
/// <param name="step1">The choice of series.</param>
/// <param name="step2">The dome and body pickers.</param>
/// <param name="parts">Step 2's pictures, captions and body arrows.</param>
/// <param name="step3">The preview with its save button.</param>
/// <param name="collection">The saved mekans.</param>
/// <param name="collLeftButton">Scrolls the collection back.</param>
/// <param name="collRightButton">Scrolls the collection on.</param>
/// <param name="builtMekans">The collection's preview places, in display order.</param>
/// <param name="collectionButtonS3">Step 3's way to the collection, offered once the mekan is saved.</param>
/// <param name="infoTextS3">Step 3's information text; it is shown and hidden with its parent.</param>
/// <param name="previewMekan">Step 3's preview.</param>
/// <param name="saveBtn">Step 3's save button.</param>
/// <param name="Places">The card of each preview place, in display order; a place with no mekan is hidden.</param>
/// <param name="PlaceCaptions">Under each preview place, the series of the mekan it shows, in display order.</param>
/// <param name="CollectionCountText">Says how many mekans the collection holds.</param>
/// <param name="EmptyCollection">Shown in the collection while it holds no mekan.</param>
public sealed record BuildView(
    UiElement step1,
    UiElement step2,
    PartStepView parts,
    UiElement step3,
    UiElement collection,
    UiElement collLeftButton,
    UiElement collRightButton,
    BuiltMekan[] builtMekans,
    UiElement collectionButtonS3,
    UiText infoTextS3,
    BuiltMekan previewMekan,
    UiControl saveBtn,
    UiElement[] Places,
    UiText[] PlaceCaptions,
    UiText CollectionCountText,
    UiElement EmptyCollection);
