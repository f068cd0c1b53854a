namespace MekanCompanion.BlueZ;

/// <summary>One callback on its way to the app: a numbered message, or a value on the data route.</summary>
public readonly record struct BlueZCallback(bool IsData, int Mtype, string Text, string Device, string Characteristic)
{
    public static BlueZCallback Message(int mtype, string text) => new(false, mtype, text, string.Empty, string.Empty);

    public static BlueZCallback Value(string device, string characteristic, string base64) =>
        new(true, 0, base64, device, characteristic);
}
