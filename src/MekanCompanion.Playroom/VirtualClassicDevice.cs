using System.Globalization;

namespace MekanCompanion.Playroom;

/// <summary>
/// A classic Bluetooth serial module in the playroom, found by its name. It answers each text it
/// receives with the text reversed and a count ("4321 #1"), so a person sees the round trip, and
/// keeps the last texts it received for the panel. Switching it off drops its link.
/// </summary>
/// <remarks>The simulated plugin's thread and the window both use it; one lock guards the state.</remarks>
public sealed class VirtualClassicDevice : IPoweredDevice
{
    /// <summary>The name a new user finds it under.</summary>
    public const string DEFAULT_NAME = "MekLink";

    /// <summary>How many received texts it keeps.</summary>
    public const int HISTORY = 32;

    private readonly object gate = new();
    private readonly Queue<string> received = new();
    private bool powered = true;
    private bool linked;
    private int answered;

    public VirtualClassicDevice(string name = DEFAULT_NAME)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public bool PoweredOn
    {
        get
        {
            lock (gate)
            {
                return powered;
            }
        }
    }

    /// <summary>Whether the app holds a link to it.</summary>
    public bool Connected
    {
        get
        {
            lock (gate)
            {
                return linked;
            }
        }
    }

    /// <summary>Texts answered since it was switched on.</summary>
    public int Answered
    {
        get
        {
            lock (gate)
            {
                return answered;
            }
        }
    }

    /// <summary>The texts it received, oldest first (at most <see cref="HISTORY"/>).</summary>
    public IReadOnlyList<string> ReceivedTexts
    {
        get
        {
            lock (gate)
            {
                return [.. received];
            }
        }
    }

    public void SwitchOn()
    {
        lock (gate)
        {
            if (!powered)
            {
                powered = true;
                answered = 0;
            }
        }
    }

    /// <summary>Switches it off; the plugin notices on its next step and reports the link lost.</summary>
    public void SwitchOff()
    {
        lock (gate)
        {
            powered = false;
        }
    }

    internal void SetLinked(bool up)
    {
        lock (gate)
        {
            linked = up;
        }
    }

    /// <summary>Takes a text off the link; returns its answer.</summary>
    internal string Receive(string text)
    {
        lock (gate)
        {
            received.Enqueue(text);
            while (received.Count > HISTORY)
            {
                received.Dequeue();
            }

            answered++;
            // By code point, so a character outside the basic plane stays whole.
            var reversed = string.Concat(text.EnumerateRunes().Reverse().Select(r => r.ToString()));
            return reversed + " #" + answered.ToString(CultureInfo.InvariantCulture);
        }
    }
}
