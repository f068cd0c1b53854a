/*
 * Runs the selection screen with one mekan and one quib in the roster and takes the mekan through
 * the whole pairing. The quib has to connect by itself during the mode choice, stay out of the
 * heard list and still be connected when the mekan's record is saved.
 */
using MekanCompanion.App;
using State = MekanCompanion.App.MekanSelect.ConnectionProtocolState;

namespace MekanCompanion.Tests.App;

/// <summary>Quibs beside the selection screen: they connect when heard and stay out of the mekan pairing.</summary>
public sealed class CompanionToyTests
{
    [Fact]
    public void AQuibConnectsWhileTheSelectionRunsAndIsNeitherHeardNorPairedAsAMekan()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "t,quib");
        var quib = f.Roster.Quibs[0];
        f.ToModeSelect();
        f.RunUntil(() => f.App.Quibs.Any(q => q.Connected), 15f, "the quib to connect");
        Assert.Equal(State.MODE_SELECT, f.State);

        // Both toys are on the air by now, so the quib's absence from the heard list comes from
        // filtering, not from silence.
        f.ToSwitchOffPrompt();
        Assert.DoesNotContain(quib.Address, f.Heard());
        Assert.Contains(f.Mekan().Address, f.Heard());

        f.Mekan().SwitchOff();
        f.Tap(f.Select.View.continueButton);
        f.RunUntilState(State.MEKAN_PAIR_WAIT_ON, 11f);
        f.Mekan().SwitchOn();
        f.Tap(f.Select.View.continueButton);
        f.RunUntilState(State.MEKAN_PAIR_CONFIRM, 10f);
        f.Tap(f.Select.View.yesButton);

        var record = Assert.Single(f.Select.knownMekans);
        Assert.Equal(f.Mekan().Address, record.duid);
        Assert.True(quib.Connected);
        Assert.Same(record, f.Select.GetConnectedMekanInfo());
    }
}
