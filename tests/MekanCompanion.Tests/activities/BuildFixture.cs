using MekanCompanion.Activities;
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;
using MekanCompanion.Tests.App;
using MekanCompanion.Tests.App.Screens;

namespace MekanCompanion.Tests.Activities;

/// <summary>
/// The hub's real screens with the registry of a selection screen, on a data folder of its own that
/// starts with <c>virtualFile</c> as its virtual-mekan file, and no mekan connected.
/// </summary>
internal sealed class BuildFixture : IDisposable
{
    private readonly TempFolder data = new();

    public BuildFixture(string? virtualFile = null)
    {
        if (virtualFile is not null)
        {
            File.WriteAllText(data.File("/v.txt"), virtualFile);
        }

        Screens = new ScreensFixture(mekansConnected: false, dataPath: data.Path);
        Select = Host.Scene.Add(new MekanSelect("MekanSelect", new UiRoot()));
        Host.Run(3);
        HubScreens.UseRegistry(Hub, Select);
        Game = Assert.IsType<BuildGame>(Hub.buildActivity);
    }

    public ScreensFixture Screens { get; }

    public HeadlessHost Host => Screens.Hub.Host;

    public OndrelGUI Hub => Screens.Hub.Hub;

    public CapturingLogSink LogLines => Screens.Hub.LogLines;

    public MekanSelect Select { get; }

    public BuildGame Game { get; }

    /// <summary>The virtual-mekan file as it is on disk now; empty when there is none.</summary>
    public string VirtualFile => File.Exists(data.File("/v.txt")) ? File.ReadAllText(data.File("/v.txt")) : string.Empty;

    /// <summary>Opens the activity from the menu, as its tile does.</summary>
    public void Open()
    {
        Hub.OnBuildButton();
        Host.Step();
    }

    /// <summary>Taps the control named <paramref name="name"/> in <paramref name="panel"/>, which must be on top where it is drawn.</summary>
    public void Tap(UiElement? panel, string name)
    {
        Assert.NotNull(panel);
        var b = Assert.IsAssignableFrom<UiControl>(panel.Find(name));
        Assert.True(b.IsShown, name + " is not shown");
        Assert.Same(b, Screens.Ui.HitTest(Screens.At(b)));
        Screens.Click(b);
    }

    /// <summary>The (series, head, body) a preview shows, or null when it shows no part.</summary>
    public static (int Series, int Head, int Body)? Shown(BuiltMekan preview)
    {
        static int Active(UiPartModel[] parts) => Array.FindIndex(parts, p => p.ActiveSelf);
        var t = (Active(preview.THeads), Active(preview.TBodies));
        var kx = (Active(preview.KXHeads), Active(preview.KXBodies));
        return t != (-1, -1) ? (MekanSelect.T_SERIES, t.Item1, t.Item2)
            : kx != (-1, -1) ? (MekanSelect.KX_SERIES, kx.Item1, kx.Item2)
            : null;
    }

    /// <summary>What the collection's places show, in display order.</summary>
    public (int Series, int Head, int Body)?[] Collection() => [.. Game.View.builtMekans.Select(Shown)];

    public void Dispose()
    {
        Screens.Dispose();
        data.Dispose();
    }
}
