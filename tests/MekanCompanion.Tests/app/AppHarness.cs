using MekanCompanion.App;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.App;

/// <summary>The whole app scene on a playroom session.</summary>
internal sealed class AppHarness : PlayroomSession
{
    public AppHarness(string roster = Roster.DEFAULT, string? dataPath = null, BleDelivery delivery = BleDelivery.EngineMessages)
        : base(roster, dataPath, delivery)
    {
        App = AppScene.Build(Host.Scene);

        // The roster's motion sensors, dialled on loopback; the session steps them with the frames.
        foreach (var sensor in Roster.Sensors)
        {
            AppNetwork.AddMotionSensor(App.Network, new MotionSensorAddress(sensor.Name, sensor.Reserve()));
            if (sensor.StartsOn)
            {
                sensor.SwitchOn();
            }
        }
    }

    public AppScene App { get; }

    public OndrelGUI Hub => App.Hub;

    public VirtualMekan TSeries => Roster.Mekans.First(m => m.Series == MekanSeries.T);

    /// <summary>Runs until every mekan and quib controller of the roster's size is connected.</summary>
    public void ConnectAll(float seconds = 30)
    {
        var mekans = Math.Min(Roster.Mekans.Count, App.Mekans.Length);
        var quibs = Math.Min(Roster.Quibs.Count, App.Quibs.Length);
        RunUntil(
            () => App.Mekans.Count(m => m.Connected) == mekans && App.Quibs.Count(q => q.Connected) == quibs,
            seconds,
            "every toy to connect");
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            App.Network.kill();
        }

        base.Dispose(disposing);
    }
}
