using System.Diagnostics;
using MekanCompanion.Platform;

namespace MekanCompanion.Playroom;

/// <summary>
/// Steps a simulation in real time on a thread of its own: at a fixed period, or at once when woken.
/// The only place the playroom reads real time.
/// </summary>
internal sealed class LiveStepper : IDisposable
{
    private readonly string name;
    private readonly Action<float> step;
    private readonly TimeSpan period;
    private readonly AutoResetEvent wake = new(false);
    private readonly Thread thread;
    private volatile bool stopping;

    public LiveStepper(string name, Action<float> step, TimeSpan period)
    {
        this.name = name;
        this.step = step;
        this.period = period;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public bool IsOwnThread => Thread.CurrentThread == thread;

    /// <summary>Steps at once instead of at the end of the period. Any thread.</summary>
    public void Wake() => wake.Set();

    public void Dispose()
    {
        stopping = true;
        wake.Set();
        if (!IsOwnThread)
        {
            thread.Join();
            wake.Dispose();
        }
    }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!stopping)
        {
            wake.WaitOne(period);
            var t = clock.Elapsed;
            try
            {
                step((float)(t - last).TotalSeconds);
            }
            catch (Exception e)
            {
                // The simulation keeps running whatever one step did; the fault is logged.
                Log.Error(name + " step failed: " + e);
            }

            last = t;
        }
    }
}
