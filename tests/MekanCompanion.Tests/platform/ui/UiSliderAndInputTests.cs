/*
 * Drives a slider and text inputs through simulated pointer and key frames, and checks both the
 * resulting state and the events raised. UiFixture supplies the frames: presses, drags and
 * releases for the slider, taps and typed text for the inputs. Order matters throughout, because
 * an input takes typing only after a tap has focused it, and a slider follows the pointer only
 * between press and release.
 */
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

public sealed class UiSliderAndInputTests
{
    [Fact]
    public void DraggingTheSliderFollowsThePointerWithinTheRange()
    {
        var f = new UiFixture();
        // Track from x = 500 to 1500; the handle's centre travels from 550 to 1450.
        var slider = f.Canvas.Add(new UiSlider("volume")
        {
            AnchorMin = new(0, 0.5f),
            AnchorMax = new(0, 0.5f),
            Pivot = new(0, 0.5f),
            SizeDelta = new(1000, 100),
            AnchoredPosition = new(500, 0),
            HandleSize = 100,
            MaxValue = 255,
            WholeNumbers = true,
        });
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // Pressing at the start of the travel gives 0, the value already held, so no event is
        // raised.
        f.Down(550, 540);
        Assert.Empty(values);
        // (1000 - 550) / 900 x 255 = 127.5, which whole numbers turn into 128.
        f.Hold(1000, 560);
        Assert.Equal(128, slider.Value);
        // Past the end of the travel the value stops at 255, and the drag goes on although the
        // pointer has left the track vertically.
        f.Hold(1600, 900);
        Assert.Equal(255, slider.Value);
        f.Up(1450, 300);

        Assert.Equal([128f, 255f], values);
        f.Hold(600, 540);
        Assert.Equal(255, slider.Value);

        // The silent set adds no event, but moves the value off 255 so that the clamped 400 is a
        // change and is reported.
        slider.SetValueWithoutNotify(10);
        slider.Value = 400;
        Assert.Equal(255, slider.Value);
        Assert.Equal([128f, 255f, 255f], values);
    }

    [Fact]
    public void ATextInputTakesTypingUpToItsLimitOnceClicked()
    {
        var f = new UiFixture();
        var input = f.Canvas.Add(new UiTextInput("suffix") { SizeDelta = new(400, 80), CharacterLimit = 4 });
        var changes = new List<string>();
        var submitted = new List<string>();
        input.TextChanged += changes.Add;
        input.Submitted += submitted.Add;

        f.Type("ab");
        Assert.Equal(string.Empty, input.Text);

        f.Tap(960, 540);
        Assert.True(input.IsFocused);
        Assert.True(f.Ui.HasTextFocus);
        f.Type("ab");
        f.Type("cdef");
        Assert.Equal("abcd", input.Text);
        f.Type(string.Empty, Key.Backspace);
        // The tab and the line break are dropped from typed text; only z goes in.
        f.Type("\tz\n");
        Assert.Equal("abcz", input.Text);
        Assert.Equal(["ab", "abcd", "abc", "abcz"], changes);

        f.Type(string.Empty, Key.Enter);
        Assert.Equal(["abcz"], submitted);
        Assert.False(input.IsFocused);
        Assert.True(f.Ui.KeysUsedThisFrame);
        // With the focus gone after Enter, a key is no longer claimed by the interface.
        f.Type(string.Empty, Key.Escape);
        Assert.False(f.Ui.KeysUsedThisFrame);
    }

    [Fact]
    public void APressElsewhereTakesTheKeysAway()
    {
        var f = new UiFixture();
        var input = f.Canvas.Add(new UiTextInput("name") { SizeDelta = new(400, 80) });
        f.Tap(960, 540);
        Assert.True(input.IsFocused);

        f.Tap(100, 100);
        Assert.False(input.IsFocused);
        f.Type("x");
        Assert.Equal(string.Empty, input.Text);

        f.Tap(960, 540);
        input.SetActive(false);
        f.Type("x");
        Assert.False(input.IsFocused);
        Assert.Equal(string.Empty, input.Text);
    }

    [Fact]
    public void ARefusedCharacterIsLeftOutBeforeTheLimitCounts()
    {
        var f = new UiFixture();
        var input = f.Canvas.Add(new UiTextInput("suffix") { SizeDelta = new(400, 80), CharacterLimit = 4, AcceptsCharacter = ch => ch != ',' });
        f.Tap(960, 540);
        // Without the commas this is abcde, cut to abcd. Counting them first would leave only ab.
        f.Type("a,b,,cde");
        Assert.Equal("abcd", input.Text);

        // Only typing is checked.
        input.Text = "x,y";
        Assert.Equal("x,y", input.Text);
    }

    [Fact]
    public void SettingTheTextCutsItToTheLimitWithoutSplittingACharacter()
    {
        // Initialisers run in the order written, so the limit is set before the text arrives.
        var input = new UiTextInput { CharacterLimit = 4, Text = "abcdef" };
        Assert.Equal("abcd", input.Text);
        // The emoji takes two UTF-16 units, at places 4 and 5. Cutting at 4 would keep half of it,
        // so it goes entirely.
        input.Text = "abc\U0001F600";
        Assert.Equal("abc", input.Text);
    }
}
