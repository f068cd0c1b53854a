using System.Text;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Playroom;

/// <summary>
/// The simulated plugin's callbacks on their way to the app: each waits for its due time and then
/// goes out, in the order it was caused, by the route the plugin is set to.
/// </summary>
internal sealed class CallbackOutbox(Func<double> now)
{
    private readonly object gate = new();
    private readonly PriorityQueue<SimulatedCallback, (double Due, long Order)> pending = new();
    private long order;
    private volatile IBleListener? listener;
    private volatile string? receiver;
    private bool warned;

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

    public BleDelivery Delivery { get; set; } = BleDelivery.Listener;

    public float Latency { get; set; }

    /// <summary>Log a failing handler and go on (the live radio), or let the fault reach the stepper (tests).</summary>
    public bool CatchHandlerErrors { get; set; }

    public void Message(int mtype, string tag, params ReadOnlySpan<string> fields)
    {
        var text = new StringBuilder(tag);
        foreach (var f in fields)
        {
            text.Append(BleMessageCodes.FIELD_SEPARATOR).Append(f);
        }

        Add(SimulatedCallback.Message(mtype, text.ToString()));
    }

    public void Error(string text) => Message(BleMessageCodes.ERROR, "Error", text);

    public void Value(string device, string characteristic, string base64) =>
        Add(SimulatedCallback.Value(device, characteristic, base64));

    /// <summary>Delivers every callback due by now, on the calling thread.</summary>
    public void DeliverDue()
    {
        while (TryTakeDue(out var callback))
        {
            if (!CatchHandlerErrors)
            {
                Deliver(callback);
                continue;
            }

            try
            {
                Deliver(callback);
            }
            catch (Exception e)
            {
                // One failing handler must not cost the app the callbacks behind it.
                Log.Error("Playroom BLE callback failed: " + e);
            }
        }
    }

    private void Add(SimulatedCallback callback)
    {
        lock (gate)
        {
            pending.Enqueue(callback, (now() + Latency, order++));
        }
    }

    private bool TryTakeDue(out SimulatedCallback callback)
    {
        lock (gate)
        {
            if (pending.TryPeek(out callback, out var key) && key.Due <= now())
            {
                pending.Dequeue();
                return true;
            }

            return false;
        }
    }

    private void Deliver(SimulatedCallback c)
    {
        if (Delivery == BleDelivery.Listener)
        {
            if (listener is not { } l)
            {
                Undeliverable("no listener is set");
            }
            else if (c.IsData)
            {
                l.bleDataHandler(c.Device, c.Characteristic, c.Text);
            }
            else
            {
                l.bleMessageHandler(c.Mtype, c.Text);
            }
        }
        else if (receiver is not { } name || !Engine.HasScene)
        {
            Undeliverable("no receiver object is set");
        }
        else if (c.IsData)
        {
            BleEngineRoute.SendData(name, c.Device, c.Characteristic, c.Text);
        }
        else
        {
            BleEngineRoute.SendMessage(name, c.Mtype, c.Text);
        }
    }

    private void Undeliverable(string why)
    {
        if (!warned)
        {
            warned = true;
            Log.Warning("Playroom BLE: callbacks are dropped, " + why);
        }
    }
}
