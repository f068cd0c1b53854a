namespace MekanCompanion.App;

/// <summary>What the selection screen says while Bluetooth cannot be used.</summary>
public sealed partial class MekanSelect
{
    private string? shownTrouble;

    /// <summary>
    /// While the BLE manager reports a problem, a state that would search shows its first sentence
    /// where the state's text stands and the remedy on the line under it, and waits instead of
    /// searching in vain; Cancel stays in reach, since the wait may be long and the build mode needs no
    /// Bluetooth. Once Bluetooth works again the state's own text returns. Called every frame before
    /// the state timer advances.
    /// </summary>
    private void ShowBluetoothTrouble()
    {
        var problem = Searches(protoState) ? bleProto?.bluetoothProblem : null;
        if (problem is null)
        {
            // Bluetooth works again mid-search: the state's own text. A state left meanwhile (Cancel)
            // has already shown its own.
            if (shownTrouble is not null && Searches(protoState))
            {
                SetStateText(StateString());
                SetDetail(string.Empty);
                View.cancelButton.SetActive(protoState == ConnectionProtocolState.MEKAN_DETECT);
            }

            shownTrouble = null;

            return;
        }

        stateTimer = 0f;
        var (headline, remedy) = SplitTrouble(problem);
        if (problem == shownTrouble && View.stateText.Text == headline)
        {
            return;
        }

        shownTrouble = problem;
        SetStateText(headline);
        View.stateText.Color = View.alertColor;

        SetDetail(remedy);
        View.cancelButton.SetActive(true);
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
