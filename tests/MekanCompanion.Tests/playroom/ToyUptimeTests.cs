/*
 * Ages a VirtualMekan by days in a single Tick, then checks that ordinary frames still finish.
 */
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Playroom;

/// <summary>Toys that have been on for days: their frames still end, and promptly.</summary>
public sealed class ToyUptimeTests
{
    /// <summary>
    /// At 30 days (2592000 s) neighbouring floats lie 0.25 s apart, so adding 1/30 s to such a
    /// value leaves it unchanged.
    /// </summary>
    [Theory]
    [InlineData(4 * 24 * 3600f)]
    [InlineData(30 * 24 * 3600f)]
    public void AMekanOnForDaysStillFinishesEveryFrame(float uptime)
    {
        var toy = new VirtualMekan(MekanSeries.T, "D0:7A:10:00:00:09", new BeaconIdentity('Q', 1, 1, 1));
        toy.SwitchOff();
        toy.Tick(uptime);
        toy.SwitchOn();

        // A Tick that never returned would hang the run, so a background thread takes the frames
        // and Join bounds the wait.
        var ticking = new Thread(() =>
        {
            for (var i = 0; i < 90; i++)
            {
                toy.Tick(1f / 30f);
            }
        }) { IsBackground = true };
        ticking.Start();

        Assert.True(ticking.Join(TimeSpan.FromSeconds(20)), "a frame of the mekan never ended");
    }
}
