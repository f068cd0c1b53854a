namespace MekanCompanion.Ble;

/// <summary>
/// The device-list lock held for a <c>using</c> block. Leaving the outermost scope tells the
/// connection-state listeners of the changes made inside it, after the lock is released, so a
/// listener may take its own locks without ever ordering them after the device lock.
/// </summary>
internal readonly ref struct DeviceLockScope
{
    private readonly BLEProtocol owner;

    internal DeviceLockScope(BLEProtocol owner) => this.owner = owner;

    public void Dispose() => owner.UnlockDevices();
}
