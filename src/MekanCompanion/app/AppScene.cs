using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Quib;
using MekanCompanion.Toy;

namespace MekanCompanion.App;

/// <summary>
/// The app's one scene, built in one place: the network manager with its nodes and BLE slots, the
/// mekan and quib controllers, the hub and the user interface. Every host builds it through here.
/// </summary>
public sealed class AppScene
{
    private AppScene(NetworkManager network, DevController[] mekans, QuibController[] quibs, OndrelGUI hub, UiRoot ui, MotionMonitor motion)
    {
        Network = network;
        Motion = motion;
        Mekans = mekans;
        Quibs = quibs;
        Hub = hub;
        Ui = ui;
    }

    public NetworkManager Network { get; }

    /// <summary>The motion sensor's latest values and its link, when one is set up.</summary>
    public MotionMonitor Motion { get; }

    public DevController[] Mekans { get; }

    public QuibController[] Quibs { get; }

    public OndrelGUI Hub { get; }

    public UiRoot Ui { get; }

    /// <summary>Creates every screen object of the app in <paramref name="scene"/>, in start-up order.</summary>
    public static AppScene Build(Scene scene, IRenderer? renderer = null, ISpriteLibrary? sprites = null, NetworkFile? network = null, int? consolePort = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var manager = scene.Add(AppNetwork.Configure(new NetworkManager(), network, consolePort));
        var mekans = new DevController[AppNetwork.MEKAN_SLOTS];
        for (var i = 0; i < mekans.Length; i++)
        {
            mekans[i] = scene.Add(new DevController("DevController" + i, AppNetwork.MekanConnectionName(i)));
        }

        var quibs = new QuibController[AppNetwork.QUIB_SLOTS];
        for (var i = 0; i < quibs.Length; i++)
        {
            quibs[i] = scene.Add(new QuibController("QuibController" + i, AppNetwork.QuibConnectionName(i)));
        }

        var motion = scene.Add(new MotionMonitor("MotionMonitor", manager));
        var ui = new UiRoot(renderer, sprites);
        scene.Ui = ui;
        var hub = scene.Add(new OndrelGUI("OndrelGUI", mekans, quibs)
        {
            mekanNeededMsg = "Connect a mekan first: this activity plays with your mekan.",
        });
        scene.Add(new Scripting.ToyConsole("ToyConsole", hub));
        return new AppScene(manager, mekans, quibs, hub, ui, motion);
    }
}
