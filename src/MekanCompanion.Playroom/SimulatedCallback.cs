namespace MekanCompanion.Playroom;

/// <summary>One callback the simulated plugin has yet to deliver: a numbered message or a value on the data route.</summary>
internal readonly record struct SimulatedCallback(bool IsData, int Mtype, string Text, string Device, string Characteristic)
{
    public static SimulatedCallback Message(int mtype, string text) => new(false, mtype, text, string.Empty, string.Empty);

    public static SimulatedCallback Value(string device, string characteristic, string base64) =>
        new(true, 0, base64, device, characteristic);
}
