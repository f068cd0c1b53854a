namespace MekanCompanion.Playroom;

/// <summary>What a virtual central connected to the app's own advertised service can do.</summary>
public interface ICentralLink
{
    /// <summary>Writes to one of the app's characteristics (one that allows writes). The bytes are copied.</summary>
    void Write(string characteristic, byte[] data);

    /// <summary>Asks for notifications of one of the app's characteristics (one that notifies).</summary>
    void Subscribe(string characteristic);

    /// <summary>Leaves the app's service.</summary>
    void Disconnect();
}
