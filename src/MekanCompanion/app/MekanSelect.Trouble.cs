namespace MekanCompanion.App;

/// <summary>What the selection screen says while Bluetooth cannot be used.</summary>
public sealed partial class MekanSelect
{
    private string? shownTrouble;

    /// <summary>
    /// While the BLE manager reports a problem, a state that would search shows its first sentence
    /// where the state's text stands and the remedy on the line under it, and waits instead of
    /// searching in vain; once Bluetooth works again the state's own text returns. Called every frame before
    /// the state timer advances.
    /// </summary>
    private void ShowBluetoothTrouble()
    {
        var problem = Searches(protoState) ? bleProto?.bluetoothProblem : null;
        if (problem is null)
        {
            if (shownTrouble is not null)
            {
                shownTrouble = null;
                SetStateText(StateString());
                SetDetail(string.Empty);
            }

            return;
        }

        stateTimer = 0f;
        var (headline, remedy) = SplitTrouble(problem);
        if (problem == shownTrouble && stateText?.Text == headline)
        {
            return;
        }

        shownTrouble = problem;
        SetStateText(headline);
        if (stateText is not null && alertColor is { } c)
        {
            stateText.Color = c;
        }

        SetDetail(remedy);
    }

    /// <summary>The states that would search the air (and say "Please wait." meanwhile).</summary>
    private static bool Searches(ConnectionProtocolState state) => state is ConnectionProtocolState.VBEACON_DETECT
        or ConnectionProtocolState.VBEACON_DETECT_BREAK
        or ConnectionProtocolState.MEKAN_DETECT
        or ConnectionProtocolState.MEKAN_PAIR_WANT_OFF
        or ConnectionProtocolState.MEKAN_PAIR_WANT_ON
        or ConnectionProtocolState.MEKAN_CONNECT;

    /// <summary>The first sentence of a problem and the rest (the remedy), which may be empty.</summary>
    internal static (string Headline, string Remedy) SplitTrouble(string problem)
    {
        var end = problem.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? (problem, string.Empty) : (problem[..(end + 1)], problem[(end + 2)..].Trim());
    }
}
