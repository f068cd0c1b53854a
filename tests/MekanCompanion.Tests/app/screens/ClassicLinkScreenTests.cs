/*
 * Drives the classic Bluetooth page through taps and keys against a simulated radio that holds one
 * virtual device. The constructor installs the radio and builds the page on a profile fixture;
 * each test then opens the page from the settings. Radio and app have separate clocks, and Until
 * steps both in turn until the status line reads as expected. The plugin registry and BTControl
 * are shared by the whole process, so they are set up before the fixture and put back after it.
 */
using MekanCompanion.App.Screens;
using MekanCompanion.Platform.Classic;
using MekanCompanion.Playroom;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.App.Screens;

public sealed class ClassicLinkScreenTests : IDisposable
{
    private readonly SimulatedClassicPlugin radio = new();
    private readonly ProfileFixture f;
    private readonly ClassicLinkScreen page;

    public ClassicLinkScreenTests()
    {
        // Clears what an earlier test left in the shared control, and installs the radio before
        // the fixture and page are built, so that nothing here starts on another plugin.
        BTControl.ResetShared();
        radio.AddDevice(new VirtualClassicDevice());
        ClassicPluginRegistry.Install(radio);
        f = new ProfileFixture();
        page = ClassicLinkScreen.AddTo(f.Screens.Hub.Host.Scene, f.Screens.Ui, f.Hub, VirtualClassicDevice.DEFAULT_NAME, "the hint")!;
    }

    public void Dispose()
    {
        // The app goes first, while its radio is still installed; the shared state is cleared only
        // when nothing of the fixture is left to use it.
        f.Dispose();
        ClassicPluginRegistry.Install(null);
        BTControl.ResetShared();
    }

    [Fact]
    public void FromSettingsThePageConnectsSendsAndShowsTheAnswerInLargeTypeWithWhatCameBefore()
    {
        f.Hub.OnSettings();
        f.Screens.Frame();
        Assert.False(page.IsShown);
        f.Tap(f.Settings.Root, "ClassicLink");
        Assert.True(page.IsShown);
        Assert.Equal(VirtualClassicDevice.DEFAULT_NAME, page.Field.Text);
        Assert.Equal("the hint", page.Hint.Text);

        f.Tap(page.Root, "Connect");
        Until("Connected: True");
        f.Tap(page.Root, "Send");
        Until("4321 #1");
        Assert.Same(page.Status, page.Control.messageText);
        Assert.True(page.Status.FontSize > page.Hint.FontSize);
        // Earlier messages are listed newest first, and the one now in the status line is not
        // among them.
        Assert.Equal("Connected: True\nConnected to MekLink\nFound MekLink, connecting\nLooking for MekLink…", page.Earlier.Text);

        f.Tap(page.Root, "Disconnect");
        Until("Disconnected from MekLink");
        Assert.StartsWith("Connected: False\n4321 #1\n", page.Earlier.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheNameTypedIsTheOneConnectedToAndEnterConnects()
    {
        f.Hub.OnSettings();
        f.Screens.Frame();
        f.Tap(f.Settings.Root, "ClassicLink");
        f.Screens.Click(page.Field);
        // The field opens with the default name in it, so one Backspace per letter empties it
        // before the new name is typed.
        for (var i = 0; i < VirtualClassicDevice.DEFAULT_NAME.Length; i++)
        {
            f.Screens.KeyDown(MekanCompanion.Platform.Key.Backspace);
            f.Screens.KeyUp(MekanCompanion.Platform.Key.Backspace);
        }

        f.Type("Nobody");
        Assert.Equal("Nobody", page.Control.deviceName);
        f.Screens.KeyDown(MekanCompanion.Platform.Key.Enter);
        Until("No device called \"Nobody\" answered. Is it switched on and in range?");
    }

    [Fact]
    public void BeforeAnythingHappensThePageSaysSoAndAFailureCodeIsPutInWords()
    {
        f.Hub.OnSettings();
        f.Screens.Frame();
        f.Tap(f.Settings.Root, "ClassicLink");
        f.Screens.Frame();
        Assert.Equal(ClassicLinkScreen.NOT_YET, page.Status.Text);
        Assert.Equal(ClassicLinkScreen.STATUS, page.StatusLabel.Text);

        f.Tap(page.Root, "Send");
        // The plugin's raw text stays in the status line, while its label puts code 4 into words.
        // A refused send is the first message, so nothing stands under it yet.
        Assert.Equal("VBTSend failed4", page.Status.Text);
        Assert.Equal("Status: Nothing is connected. Connect first.", page.StatusLabel.Text);
        Assert.Equal(string.Empty, page.Earlier.Text);

        f.Tap(page.Root, "Connect");
        // No radio step runs between the two taps, so the second meets an attempt still under way
        // and is refused with code 3. The first attempt goes on and links below, which also brings
        // back the plain label.
        f.Tap(page.Root, "Connect");
        Assert.Equal("VBTFindAndConnect failed3", page.Status.Text);
        Assert.Equal("Status: A link is up or being made. Disconnect first.", page.StatusLabel.Text);
        Until("Connected: True");
        Assert.Equal(ClassicLinkScreen.STATUS, page.StatusLabel.Text);
    }

    [Fact]
    public void ALongMessageTakesSmallerTypeAndStaysAboveWhatCameBefore()
    {
        f.Hub.OnSettings();
        f.Screens.Frame();
        f.Tap(f.Settings.Root, "ClassicLink");
        var renderer = new MekanCompanion.Platform.Render.RecordingRenderer(1280, 720);
        f.Screens.Ui.Renderer = renderer;
        var longText = "No serial device matches \"rfcomm7\" (looked at /dev/rfcomm* and /dev/serial/by-id/*). "
            + "Bind the Bluetooth device to an rfcomm port with the system's Bluetooth tools, or give its full path.";
        page.Control.OnBluetoothMessage(longText);
        f.Screens.Frame();
        Assert.Equal(longText, page.Status.Text);
        Assert.True(page.Status.FontSize < ClassicLinkScreen.STATUS_SIZE);
        // The last line needs no gap after it, so the height may be passed by one line's extra
        // spacing. With size 20 and spacing 1.2, three lines count as 72 but fill 68, and the
        // right side adds 20 x 0.2 = 4 to allow for it.
        Assert.True(page.Status.Lines.Count * page.Status.FontSize * page.Status.LineSpacing <= page.Status.WorldRect.Height + page.Status.FontSize * (page.Status.LineSpacing - 1f));

        page.Control.OnBluetoothMessage("Connected to MekLink");
        f.Screens.Frame();
        // The smaller type belongs to the long message only; a short one gets the full size back.
        Assert.Equal(ClassicLinkScreen.STATUS_SIZE, page.Status.FontSize);
    }

    /// <summary>
    /// A meaning needs both the word of failure and a number right after it. An unknown code such
    /// as 77 is quoted as it is, while a failure without a number, or an answer that merely ends in
    /// a digit, gives null.
    /// </summary>
    [Theory]
    [InlineData("Init failed2", "There is no Bluetooth radio, or it is switched off.")]
    [InlineData("VBTFindAndConnect failed5", "The device's name is empty. Type it first.")]
    [InlineData("VBTSend failed77", "The plugin refused with code 77.")]
    [InlineData("VBTSend failed", null)]
    [InlineData("4321 #1", null)]
    public void OnlyAFailureFollowedByItsCodeHasAMeaning(string status, string? meaning) =>
        Assert.Equal(meaning, ClassicLinkScreen.Meaning(status));

    [Fact]
    public void BackReturnsToSettingsAndLeavingSettingsLeavesThePage()
    {
        f.Hub.OnSettings();
        f.Screens.Frame();
        f.Tap(f.Settings.Root, "ClassicLink");
        f.Tap(page.Root, "Back");
        Assert.False(page.IsShown);
        Assert.True(f.Settings.IsShown);

        f.Tap(f.Settings.Root, "ClassicLink");
        f.Hub.ReturnToMainMenu();
        f.Screens.Frame();
        f.Hub.OnSettings();
        f.Screens.Frame();
        Assert.True(f.Settings.IsShown);
        Assert.False(page.IsShown);
    }

    /// <summary>Steps the radio and the app until the page's status shows <paramref name="status"/>.</summary>
    private void Until(string status)
    {
        // Gives up after 90 steps of 1/30 s, three seconds of radio time; the assertion after the
        // loop then fails and shows the text that stood there instead.
        for (var i = 0; i < 90 && page.Status.Text != status; i++)
        {
            radio.Step(1f / 30f);
            f.Screens.Frame();
        }

        Assert.Equal(status, page.Status.Text);
    }
}
