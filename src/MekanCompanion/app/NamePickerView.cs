using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>The name picker's elements, as its layout builds them.</summary>
/// <param name="nameText">Shows the current name.</param>
/// <param name="nameInput">The suffix.</param>
/// <param name="typeText">Shows the current type.</param>
/// <param name="affiliationText">Shows the current affiliation.</param>
public sealed record NamePickerView(UiText nameText, UiTextInput nameInput, UiText typeText, UiText affiliationText);
