namespace MekanCompanion.Playroom;

/// <summary>What a connected virtual toy can do to its central.</summary>
public interface IPeripheralLink
{
    /// <summary>Sends a notification on the UART service's notify characteristic. The bytes are copied.</summary>
    void Notify(byte[] data);

    /// <summary>Drops the link (the toy was switched off); the central sees the link go down.</summary>
    void Drop();
}
