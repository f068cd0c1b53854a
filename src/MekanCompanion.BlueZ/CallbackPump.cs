using System.Collections.Concurrent;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.BlueZ;

/// <summary>
/// Delivers the plugin's callbacks, in the order they were caused, on a thread of its own: to the
/// listener when one is set, otherwise as engine messages to the receiver object.
/// </summary>
internal sealed class CallbackPump : IDisposable
{
    private readonly BlockingCollection<BlueZCallback> queue = [];
    private readonly Thread thread;
    private volatile IBleListener? listener;
    private volatile string? receiver;
    private bool warned;

    public CallbackPump()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "BlueZ callbacks" };
        thread.Start();
    }

    public IBleListener? Listener
    {
        get => listener;
        set => listener = value;
    }

    public string? Receiver
    {
        get => receiver;
        set => receiver = value;
    }

    /// <summary>Queues a callback; after <see cref="Dispose"/> (a late answer of the daemon) it is dropped.</summary>
    public void Add(BlueZCallback callback)
    {
        try
        {
            queue.Add(callback);
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            Log.Info("BlueZ: a callback after the plugin closed is dropped");
        }
    }

    public void AddRange(IEnumerable<BlueZCallback> callbacks)
    {
        foreach (var c in callbacks)
        {
            Add(c);
        }
    }

    /// <summary>Delivers what is queued, then stops the thread.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        if (Thread.CurrentThread != thread)
        {
            thread.Join();
        }

        queue.Dispose();
    }

    private void Run()
    {
        foreach (var c in queue.GetConsumingEnumerable())
        {
            try
            {
                Deliver(c);
            }
#pragma warning disable CA1031 // One failing handler must not cost the app the callbacks behind it.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error("BlueZ callback failed: " + e);
            }
        }
    }

    private void Deliver(BlueZCallback c)
    {
        if (listener is { } l)
        {
            if (c.IsData)
            {
                l.bleDataHandler(c.Device, c.Characteristic, c.Text);
            }
            else
            {
                l.bleMessageHandler(c.Mtype, c.Text);
            }
        }
        else if (receiver is { } name && Engine.HasScene)
        {
            if (c.IsData)
            {
                BleEngineRoute.SendData(name, c.Device, c.Characteristic, c.Text);
            }
            else
            {
                BleEngineRoute.SendMessage(name, c.Mtype, c.Text);
            }
        }
        else if (!warned)
        {
            warned = true;
            Log.Warning("BlueZ: callbacks are dropped, neither a listener nor a receiver object is set");
        }
    }
}
