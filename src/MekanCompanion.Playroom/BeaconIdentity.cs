namespace MekanCompanion.Playroom;

/// <summary>
/// What a toy's identity packlet says about it: a character and three numbers that the app
/// appends to the advertised name ("-Q-5-3-300"), whether it already has an owner, and whether it
/// only advertises and refuses connections.
/// </summary>
public readonly record struct BeaconIdentity(char Character, int A, int B, int C, bool Owned = false, bool AdvertisingOnly = false)
{
    /// <summary>The suffix the app appends to the advertised name.</summary>
    public string Suffix => "-" + Character + "-" + A + "-" + B + "-" + C;

    /// <summary>Fails when a field does not fit its bits in the packlet.</summary>
    public void Validate()
    {
        if (Character < '0' || Character > 'z')
        {
            throw new ArgumentOutOfRangeException(nameof(Character), Character, "The character must lie between '0' and 'z'.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(A, nameof(A));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(A, 127, nameof(A));
        ArgumentOutOfRangeException.ThrowIfNegative(B, nameof(B));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(B, 15, nameof(B));
        ArgumentOutOfRangeException.ThrowIfNegative(C, nameof(C));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(C, 511, nameof(C));
    }
}
