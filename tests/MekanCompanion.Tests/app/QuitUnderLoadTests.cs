/*
 * Quits the app with toys linked, once with two threads at work and once on the test's thread
 * alone. In the first test a radio thread steps the radio and flips toys at random while a frame
 * thread steps the host and then quits; the test thread only waits and judges. The quit flag and
 * the two fault variables are shared between them, and the faults are read after both joins.
 */
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.App;

/// <summary>
/// The app quitting while the radio thread links and drops toys: the selection screen's filter
/// (its own locks, then the device lock) on the radio thread, the hub and the protocol (the device
/// lock, then the screens) on the frame thread. Nothing may lock up or throw, and quitting must not
/// send the hub to another screen.
/// </summary>
public sealed class QuitUnderLoadTests
{
    /// <summary>
    /// Real time, not frames: a Join that runs out is taken as a deadlock.
    /// </summary>
    private static readonly TimeSpan DeadlockGuard = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The quit falls at an early, a middle and a late frame. The seed repeats the random choices,
    /// but not how the two threads interleave.
    /// </summary>
    [Theory]
    [InlineData(15, 1)]
    [InlineData(60, 2)]
    [InlineData(140, 3)]
    public void TheAppQuitsWhileToysComeAndGoOnTheRadioThread(int quitFrame, int seed)
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "t,quib,quib");
        f.PairFirstMekan();
        Log.MinimumLevel = LogLevel.Warning;

        var quit = false;
        Exception? radioFault = null;
        Exception? frameFault = null;
        var radio = new Thread(() =>
        {
            // An exception that escaped a thread would end the test process, so each thread keeps
            // its own for the asserts at the end.
            try
            {
                var random = new Random(seed);
                // The volatile read makes sure the loop notices the flag set by the test thread.
                while (!Volatile.Read(ref quit))
                {
                    f.Radio.Step(1f / 30f);
                    var toy = f.Roster.Toys[random.Next(f.Roster.Toys.Count)];
                    // One step in six flips a toy, which at 30 steps to the second is about five
                    // flips per second of radio time.
                    if (random.Next(6) == 0)
                    {
                        if (toy.PoweredOn)
                        {
                            toy.SwitchOff();
                        }
                        else
                        {
                            toy.SwitchOn();
                        }
                    }
                }
            }
            catch (Exception e)
            {
                radioFault = e;
            }
        }) { IsBackground = true, Name = "radio" };

        bool? disconnectedBefore = null;
        var frames = new Thread(() =>
        {
            try
            {
                for (var i = 0; i < quitFrame; i++)
                {
                    f.Host.Step();
                }

                // The mekan may have dropped out before the quit and rightly brought up the
                // notice, so its state is noted here and only a change during Quit counts as a
                // failure.
                disconnectedBefore = f.Hub.disconnectedScreen!.IsShown;
                f.Host.Scene.Quit();
            }
            catch (Exception e)
            {
                frameFault = e;
            }
        }) { IsBackground = true, Name = "frames" };

        try
        {
            radio.Start();
            frames.Start();
            Assert.True(frames.Join(DeadlockGuard), "the app did not get through its frames and its quit: a deadlock");
        }
        finally
        {
            // Being in the finally block, the flag also stops the radio thread when the frame
            // thread's Join has failed.
            Volatile.Write(ref quit, true);
            Assert.True(radio.Join(DeadlockGuard), "the radio thread locked up");
            Log.MinimumLevel = LogLevel.Info;
        }

        Assert.Null(radioFault);
        Assert.Null(frameFault);
        Assert.Equal(disconnectedBefore, f.Hub.disconnectedScreen!.IsShown);
        Assert.Empty(f.Manager.bleProto.devices);
    }

    [Fact]
    public void QuittingWithToysLinkedLeavesTheHubWhereItWas()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "t,quib");
        f.PairFirstMekan();

        f.Host.Scene.Quit();

        Assert.True(f.Hub.mainMenu!.IsShown);
        Assert.False(f.Select.IsShown);
        Assert.False(f.Hub.disconnectedScreen!.IsShown);
        // Each connection must be free to connect again after the quit, even though toys were
        // linked.
        Assert.All(f.Manager.bleConnections, c => Assert.True(c.canConnect));
    }
}
