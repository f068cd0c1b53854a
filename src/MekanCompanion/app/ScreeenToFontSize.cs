namespace MekanCompanion.App;

/// <summary>A font size for screens at least <see cref="minScreenWidth"/> pixels wide.</summary>
public readonly record struct ScreeenToFontSize(int minScreenWidth, int fontSize);
