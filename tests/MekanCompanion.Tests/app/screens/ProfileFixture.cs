using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.App.Screens;

/// <summary>
/// The hub's real screens with the registry of a selection screen, on a data folder of its own that
/// starts with <c>knownFile</c> as its known-mekan file. The second mekan slot is the connected
/// mekan the registry looks at, under <see cref="ADDRESS"/> and the given device name.
/// </summary>
internal sealed class ProfileFixture : IDisposable
{
    public const string ADDRESS = "D0:7A:10:00:00:01";

    private readonly TempFolder data = new();

    public ProfileFixture(string? knownFile = null, string deviceName = "Mekan", bool connected = true)
    {
        if (knownFile is not null)
        {
            File.WriteAllText(data.File("/known.txt"), knownFile);
        }

        Screens = new ScreensFixture(mekansConnected: connected, dataPath: data.Path);
        var slot = Screens.Hub.Mekans[^1];
        slot.netConnect = ADDRESS;
        slot.deviceName = deviceName;
        Select = Screens.Hub.Host.Scene.Add(new MekanSelect("MekanSelect", new UiRoot()));
        Screens.Hub.Host.Run(3);
        HubScreens.UseRegistry(Hub, Select);
    }

    public ScreensFixture Screens { get; }

    public OndrelGUI Hub => Screens.Hub.Hub;

    public MekanSelect Select { get; }

    public MekanProfile Profile => Assert.IsType<MekanProfile>(Hub.profilePanel);

    public NamePicker Picker => Profile.namePicker!;

    public MekanEditor Editor => Profile.mekanEditor!;

    public Settings Settings => Assert.IsType<Settings>(Hub.settingsPanel);

    public string KnownFile => File.ReadAllText(data.File("/known.txt"));

    /// <summary>Taps the control named <paramref name="name"/> under <paramref name="root"/>, which must be on top where it is drawn.</summary>
    public void Tap(UiElement root, string name)
    {
        var b = Assert.IsAssignableFrom<UiControl>(root.Find(name));
        Assert.True(b.IsShown, name + " is not shown");
        Assert.Same(b, Screens.Ui.HitTest(Screens.At(b)));
        Screens.Click(b);
    }

    public void Type(string text) => Screens.Frame(i => i.TypedText = text);

    public void Dispose()
    {
        Screens.Dispose();
        data.Dispose();
    }
}
