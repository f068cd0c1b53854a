/*
 * Carries a central's requests to the role through runOrQueue, checking the link's state when each
 * action runs rather than when it was asked for.
 */
namespace MekanCompanion.Playroom;

/// <summary>One link between a virtual central and the app's own service; inert once it is down.</summary>
internal sealed class CentralLink(AppPeripheralRole role, CentralSlot slot, Action<Action> runOrQueue) : ICentralLink
{
    private volatile bool alive = true;
    private volatile bool leaveRequested;

    public bool LeaveRequested => leaveRequested;

    public void Write(string characteristic, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Copied before queuing, because the caller may reuse its array before the action runs.
        var copy = (byte[])data.Clone();
        runOrQueue(() =>
        {
            if (alive && !leaveRequested)
            {
                role.Write(slot, characteristic, copy);
            }
        });
    }

    public void Subscribe(string characteristic) =>
        runOrQueue(() =>
        {
            if (alive)
            {
                role.Subscribe(slot, characteristic);
            }
        });

    public void Disconnect()
    {
        if (alive)
        {
            // Only raises a flag; the role's UpdateLinks later closes the link.
            leaveRequested = true;
        }
    }

    public void Close() => alive = false;
}
