/*
 * Drives a simulated classic radio and the panel together, and checks that the module's row
 * follows the radio. The test steps the radio by hand, then runs a frame before it reads the
 * window's texts, because the fixture clears its recording at the start of each frame. Clicks go
 * through the panel's own input, so the switch is tested as a user would press it.
 */
using MekanCompanion.Platform.Classic;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Desktop.Panel;

/// <summary>The classic serial module's row in the playroom panel: where it is, what it says, its switch.</summary>
public sealed class ClassicRowTests
{
    [Fact]
    public void TheModulesRowFollowsTheToysAndItsSwitchDropsTheLinkAndBringsItBack()
    {
        var radio = new SimulatedClassicPlugin();
        var module = new VirtualClassicDevice();
        radio.AddDevice(module);
        var heard = new List<string>();
        radio.setListener(new Heard(heard));
        var f = new PanelFixture(modules: radio.Devices);
        f.Frame();
        var v = f.Panel.View;
        var row = Assert.Single(v.DeviceRows);
        Assert.True(row.WorldRect.Y > v.Rows[^1].WorldRect.Bottom && f.Shows(row));
        Assert.Contains("classic serial module · waiting for the app", f.Window.Texts);
        Assert.Contains(VirtualClassicDevice.DEFAULT_NAME, f.Window.Texts);

        radio.VBTInitialize();
        radio.VBTFindAndConnect(VirtualClassicDevice.DEFAULT_NAME);
        // One step lasts the whole search and the next the whole connection; the short step after
        // the send lets the answer arrive.
        radio.Step(radio.SearchSeconds);
        radio.Step(radio.ConnectSeconds);
        radio.VBTSend("1234");
        radio.Step(0.05f);
        f.Frame();
        Assert.Contains("classic serial module · connected, 1 answer", f.Window.Texts);
        Assert.Contains("“1234”", f.Window.Texts);

        var power = f.Middle(row.Power);
        Assert.Same(row.Power, f.ControlAt(power));
        f.Click(power);
        Assert.False(module.PoweredOn);
        Assert.Equal("T1", f.Panel.Selected?.Name); // the switch is the module's, not a toy's
        radio.Step(0.05f);
        Assert.False(radio.VBTIsConnected());
        Assert.Equal("Lost the link to MekLink", heard[^1]);
        f.Frame();
        Assert.Contains("classic serial module · switched off", f.Window.Texts);

        f.Click(power);
        Assert.True(module.PoweredOn);
        // The count stood at 1 before the switch was used, so a power cycle starts it again from
        // 0.
        Assert.Equal(0, module.Answered);
    }

    /// <summary>
    /// Messages and data go into one list in order of arrival, so heard[^1] is the latest of either
    /// kind.
    /// </summary>
    private sealed class Heard(List<string> messages) : IClassicBluetoothListener
    {
        public void bleMessageHandler(string message) => messages.Add(message);

        public void bleDataHandler(string data) => messages.Add(data);
    }
}
