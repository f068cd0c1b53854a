namespace MekanCompanion.BlueZ;

/// <summary>A request the plugin cannot make; the message is the text the app is told.</summary>
public sealed class BlueZException : Exception
{
    public BlueZException()
    {
    }

    public BlueZException(string message)
        : base(message)
    {
    }

    public BlueZException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
