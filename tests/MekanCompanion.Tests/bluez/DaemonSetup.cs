namespace MekanCompanion.Tests.BlueZ;

/// <summary>What the stand-in daemon presents besides its adapter and toy.</summary>
public sealed record DaemonSetup
{
    /// <summary>A headset of the user's is connected already, not by the app.</summary>
    public bool ForeignDeviceConnected { get; init; }

    /// <summary>The daemon still holds the toy connected (the app crashed); Connect answers at once and changes nothing.</summary>
    public bool ToyAlreadyConnected { get; init; }

    /// <summary>ServicesResolved is signalled before the GATT objects are added.</summary>
    public bool ResolvesBeforeObjects { get; init; }

    /// <summary>Connect is answered only when the test releases it, as a slow link would.</summary>
    public bool HoldConnects { get; init; }

    /// <summary>The toy has no Name, only the Alias.</summary>
    public bool NameOnlyAsAlias { get; init; }
}
