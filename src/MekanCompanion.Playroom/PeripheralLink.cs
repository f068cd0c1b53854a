namespace MekanCompanion.Playroom;

/// <summary>
/// One link between the app and a virtual peripheral. Once the link is down it ignores the toy, so
/// a toy holding an old link cannot talk on a newer one.
/// </summary>
internal sealed class PeripheralLink(SimulatedBlePlugin plugin, PeripheralSlot slot) : IPeripheralLink
{
    private volatile bool alive = true;
    private volatile bool dropRequested;

    public bool DropRequested => dropRequested;

    public void Notify(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var copy = (byte[])data.Clone();
        plugin.RunOrQueue(() =>
        {
            if (alive && !dropRequested)
            {
                plugin.ValueFromPeripheral(slot, copy);
            }
        });
    }

    public void Drop()
    {
        if (alive)
        {
            dropRequested = true;
        }
    }

    public void Close() => alive = false;
}
