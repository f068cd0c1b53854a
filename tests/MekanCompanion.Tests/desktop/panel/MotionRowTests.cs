/*
 * Checks a motion sensor's row in the panel against a sensor that listens on a real loopback port.
 * One test reads the row's texts, drags the picture and uses the switch; the other connects a TCP
 * client and reads the linked text. Both dispose the sensor in a finally block, so a failed
 * assertion does not leave it running.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Playroom;
using MekanCompanion.Tests.Ip;

namespace MekanCompanion.Tests.Desktop.Panel;

/// <summary>A motion sensor's row in the playroom panel: what it says, turning it by hand, its switch.</summary>
public sealed class MotionRowTests
{
    [Fact]
    public void TheSensorsRowFollowsTheToysDraggingItsPictureTurnsItAndItsSwitchClosesItsPort()
    {
        var f = new PanelFixture(roster: "t,imu");
        var sensor = f.Roster.Sensors[0];
        try
        {
            sensor.SwitchOn();
            f.Frame();
            var row = Assert.Single(f.Panel.View.DeviceRows);
            Assert.Same(sensor, row.Device);
            Assert.Contains("motion sensor · waiting for the app", f.Window.Texts);
            Assert.Contains("127.0.0.1:" + sensor.Port, f.Window.Texts);

            var picture = f.Middle(row.Handle!);
            // A drag takes three frames: press, move 40 pixels right while held, and release at
            // the same spot, so only the middle frame moves the pointer.
            f.Frame(i => { i.PointerPosition = picture; i.PointerDown = true; i.PointerHeld = true; });
            f.Frame(i => { i.PointerPosition = picture + new Vector2(40, 0); i.PointerHeld = true; });
            f.Frame(i => { i.PointerPosition = picture + new Vector2(40, 0); i.PointerUp = true; });
            Assert.False(sensor.Tumbling);
            var turned = sensor.Orientation;
            Assert.NotEqual(Quaternion.Identity, turned);

            // A later move without a press turns nothing.
            f.Frame(i => i.PointerPosition = picture + new Vector2(80, 30));
            // The comparison is exact, so even a slight turn from the loose pointer would fail it.
            Assert.Equal(turned, sensor.Orientation);

            f.Click(f.Middle(row.Power));
            Assert.False(sensor.PoweredOn);
            f.Frame();
            Assert.Contains("motion sensor · switched off", f.Window.Texts);
        }
        finally
        {
            sensor.Dispose();
        }
    }

    [Fact]
    public void ALinkedSensorsRowNamesItsStreamsAsTheMotionPageDoes()
    {
        var f = new PanelFixture(roster: "t,imu");
        var sensor = f.Roster.Sensors[0];
        try
        {
            sensor.SwitchOn();
            using var app = new TcpClient();
            app.Connect(IPAddress.Loopback, sensor.Port);
            // Connect can return before the sensor has taken the connection up, so the sensor is
            // stepped until it reports the link. On a timeout SpinUntil returns false and the
            // assertion fails instead of hanging.
            Assert.True(SpinWait.SpinUntil(
                () =>
                {
                    sensor.Step(0.01f);
                    return sensor.Connected;
                },
                ExternalPeer.Patience));
            f.Frame();
            // The rate is read from the sensor, so the expected text follows a change to it.
            Assert.Contains(MotionRowPainter.KIND + " · attitude + raw values " + sensor.RateHz + "/s", f.Window.Texts);
        }
        finally
        {
            sensor.Dispose();
        }
    }
}
