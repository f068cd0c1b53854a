namespace MekanCompanion.Playroom;

/// <summary>One write a toy received, with the toy time (seconds) it arrived. The bytes are a copy.</summary>
public readonly record struct ReceivedFrame(float Time, byte[] Bytes)
{
    public override string ToString() => Time.ToString("F3", System.Globalization.CultureInfo.InvariantCulture) + " " + Convert.ToHexString(Bytes);
}
