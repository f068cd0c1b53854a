using MekanCompanion.Desktop.Render;

namespace MekanCompanion.Tests.Desktop.Render;

public sealed class FontLibraryTests
{
    /// <summary>A text holding a letter outside the plain atlas would show it as a stand-in glyph unless the atlas is made again.</summary>
    [Theory]
    [InlineData("Remote control", false)]
    [InlineData("Playing — press Stop to end", false)]
    [InlineData("“Dip Left” … ✓ ✕ ♥ ♪ ★ € ™ ← ↑ → ↓ ▶ ◀", false)]
    [InlineData("T-series mekan · waiting for the app", false)]
    [InlineData("Roll 12.5°  40 µT  2 × 3  ■ Funky Bounce", false)]
    [InlineData("Two lines\nof text", false)]
    [InlineData("Zoë", true)]
    [InlineData("Ångström", true)]
    [InlineData("Łódź", true)]
    [InlineData("price: 5 £", true)]
    public void OnlyTextsWithLettersBeyondThePlainOnesNeedTheAccentedAtlas(string text, bool needs) =>
        Assert.Equal(needs, FontLibrary.NeedsAccented(text));
}
