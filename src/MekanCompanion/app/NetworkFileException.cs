namespace MekanCompanion.App;

/// <summary>A network configuration file that cannot be used; the message names the file, the line and the field.</summary>
public sealed class NetworkFileException : Exception
{
    public NetworkFileException()
    {
    }

    public NetworkFileException(string message)
        : base(message)
    {
    }

    public NetworkFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
