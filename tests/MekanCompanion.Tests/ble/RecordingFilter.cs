/*
 * Gives both filter questions a settable answer, true unless a test changes it, and keeps each
 * question as a line of text in a list of its own.
 */
using MekanCompanion.Ble;

namespace MekanCompanion.Tests.Ble;

/// <summary>A connection filter that records what it is asked and answers as told.</summary>
internal sealed class RecordingFilter : IncomingBLEConnectionFilterer
{
    public bool AllowByData { get; set; } = true;

    public bool AllowByName { get; set; } = true;

    public List<string> ByData { get; } = [];

    public List<string> ByName { get; } = [];

    public bool allowPendingConnectionByData(string name, byte[] data)
    {
        ByData.Add(name + " " + Convert.ToHexString(data));
        return AllowByData;
    }

    public bool allowPendingConnectionByName(string name, string device_UUID, int RSSI)
    {
        // Invariant formatting keeps the minus sign of an RSSI the same under every culture.
        ByName.Add(FormattableString.Invariant($"{name} {device_UUID} {RSSI}"));
        return AllowByName;
    }
}
