/*
 * Checks which advertising devices the selection screen lets through, by name and by data, and
 * which one it finally connects. The filters fill the heard list, the state of the pairing decides
 * what happens to the devices on it, and the wanted list holds the address to link. Most tests
 * drive this through the fixture with simulated mekans; the data filter is called on a bare
 * screen, and the last test calls the name filter from several threads at once.
 */
using MekanCompanion.App;
using MekanCompanion.Platform.Ui;
using State = MekanCompanion.App.MekanSelect.ConnectionProtocolState;

namespace MekanCompanion.Tests.App;

public sealed class MekanSelectFilterTests
{
    /// <summary>
    /// Hex bytes and the expected answer. Both leading bytes must be FF; then come packlets of a
    /// type byte, a length byte and a body. Types 2 and 3 pass, types 0 and 1 are refused, and a
    /// packlet with fewer than four bytes left is not examined, so FFFF010400 passes although its
    /// type is 1.
    /// </summary>
    public static TheoryData<string, bool> AdvertData() => new()
    {
        { string.Empty, false },
        { "FFFF03", false },
        { "00FF0304", false },
        { "FF000304", false },
        { "FFFF0304", true },
        { "FFFF010400", true },
        { "FFFF0304518507 2C", true },
        { "FFFF0204518507 2C", true },
        { "FFFF0104518507 2C", false },
        { "FFFF0000518507 2C", false },
        // A type 3 packlet with no body, then a location packlet with four bytes behind it.
        { "FFFF0300010400000000", false },
        // The same with fewer than four bytes left: the last packlet is not looked at.
        { "FFFF03000104 00", true },
        // Two identity packlets, the second type 2.
        { "FFFF0304518507 2C 0204518507 2C", true },
    };

    [Theory]
    [MemberData(nameof(AdvertData))]
    public void TheDataFilterPassesOurBeaconRecordWithIdentityPacklets(string hex, bool allowed)
    {
        var s = new MekanSelect("Select", new UiRoot());
        // The spaces in the rows are there for reading and have to go before the conversion.
        var data = Convert.FromHexString(hex.Replace(" ", string.Empty, StringComparison.Ordinal));
        Assert.Equal(allowed, s.allowPendingConnectionByData("QMZ-1", data));

        // After a beacon warning the same data is refused, including the rows that passed a moment
        // ago.
        s.protoState = State.VBEACON_DETECTED;
        Assert.False(s.allowPendingConnectionByData("QMZ-1", data));
    }

    [Fact]
    public void AKnownMekanHeardWhileScanningForBeaconsWaitsAndIsTakenTheMomentDetectionBegins()
    {
        using var data = new TempFolder();
        // An address alone is enough of a record to make the mekan known.
        File.WriteAllText(data.File("/known.txt"), "D0:7A:10:00:00:01\n");
        using var f = new SelectFixture(data.Path, "t");
        f.StartDetecting();

        f.RunUntilState(State.VBEACON_DETECT_BREAK, 11f);
        Assert.Equal(["D0:7A:10:00:00:01"], f.Heard());
        Assert.Empty(f.Linked);
        Assert.Empty(f.Select.wantMekans);

        f.RunUntilState(State.MEKAN_DETECT, 3f);
        var detecting = f.Time;
        f.RunUntilState(State.MEKAN_CONNECT, 1f);
        // The mekan was heard during the beacon scan, so connecting starts almost at once instead
        // of after a new search.
        Assert.InRange(f.Time - detecting, 0f, 0.3f);
        Assert.Equal(["D0:7A:10:00:00:01"], f.Select.wantMekans);
        f.RunUntilState(State.VBEACON_WATCH, 3f);
        Assert.Equal("D0:7A:10:00:00:01", Assert.Single(f.Linked).netConnect);

        // Asked again for the mekan it already wants, it lets it go and drops the link; a
        // stranger never takes a wanted mekan's place.
        f.Select.ConnectToMekan("D0:7A:10:00:00:01");
        Assert.Empty(f.Select.wantMekans);
        f.Run(3f);
        Assert.Empty(f.Linked);
        f.Select.ConnectToMekan("AA");
        f.Select.ConnectToMekan("BB");
        Assert.Equal(["AA"], f.Select.wantMekans);
    }

    [Fact]
    public void OfTwoUnknownMekansOnlyTheOneSwitchedOffAndOnIsPaired()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "t,kx,t:off");
        // The third mekan starts switched off, so it cannot be on the heard list when the user is
        // asked to switch off.
        var (stays, flips, late) = (f.Mekan(0), f.Mekan(1), f.Mekan(2));
        f.Select.switchHint = "Flip the switch on the mekan's card.";
        f.ToSwitchOffPrompt();
        Assert.Equal("Flip the switch on the mekan's card.", f.Select.View.detailText.Text);
        Assert.True(f.Select.View.detailText.IsShown);
        Assert.Equal([stays.Address, flips.Address], f.Heard());

        flips.SwitchOff();
        f.Tap(f.Select.View.continueButton);
        f.Run(1f);
        late.SwitchOn();
        f.Run(2f);

        // The one still on is struck off; the one switched on only now is not taken in.
        Assert.Equal([flips.Address], f.Heard());
        f.RunUntilState(State.MEKAN_PAIR_WAIT_ON, 8f);
        Assert.Equal([flips.Address], f.Heard());
        Assert.Empty(f.Linked);

        // Once the user switches on, the one that stayed on and the newcomer are heard again and
        // join the heard list, but neither fell silent, so neither is paired.
        f.Tap(f.Select.View.continueButton);
        f.Run(1f);
        Assert.Empty(f.Linked);
        // The sort gives the three addresses a fixed order, so the check does not depend on who
        // was heard first.
        Assert.Equal([flips.Address, stays.Address, late.Address], f.Heard().OrderBy(a => a == flips.Address ? 0 : a == stays.Address ? 1 : 2));
        flips.SwitchOn();
        f.RunUntilState(State.MEKAN_PAIR_CONFIRM, 2f);
        Assert.Equal(flips.Address, Assert.Single(f.Linked).netConnect);
        Assert.Equal([flips.Address], f.Select.wantMekans);
    }

    [Fact]
    public void WhenTwoMekansFellSilentTheFirstOneBackIsTheOnlyOneConnected()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "t,kx");
        // The roles run against the roster's order, so choosing by roster position instead of by
        // who returned first would fail.
        var (first, second) = (f.Mekan(1), f.Mekan(0));
        f.ToSwitchOffPrompt();
        first.SwitchOff();
        second.SwitchOff();
        f.Tap(f.Select.View.continueButton);
        f.RunUntilState(State.MEKAN_PAIR_WAIT_ON, 11f);
        Assert.Equal(2, f.Heard().Length);

        f.Tap(f.Select.View.continueButton);
        first.SwitchOn();
        f.Run(0.5f);
        second.SwitchOn();
        f.RunUntilState(State.MEKAN_PAIR_CONFIRM, 3f);
        // The second mekan is on by now, and these seconds give it the chance to connect wrongly.
        f.Run(3f);
        Assert.Equal(first.Address, Assert.Single(f.Linked).netConnect);

        f.Tap(f.Select.View.yesButton);
        Assert.Equal(first.Address, Assert.Single(f.Select.knownMekans).duid);
    }

    [Fact]
    public void ABeaconWarningDropsTheLinkAndRefusesEveryDeviceUntilTheUserStartsAgain()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "t");
        var mekan = f.Mekan();
        f.ToBeepingQuestion();
        Assert.Single(f.Linked);

        // The warning is raised directly, while a mekan is linked, so that dropping an existing
        // link is covered too.
        f.Select.VBeaconFound();
        Assert.Equal(State.VBEACON_DETECTED, f.State);
        Assert.True(f.Select.View.vbeaconWarning.IsShown);
        Assert.False(f.Manager.bleProto.scanningEnabled);
        Assert.False(f.Select.allowPendingConnectionByName("QMZ-1", mekan.Address, -40));
        // The mekan keeps advertising during this time, so a reconnect or a change of state would
        // show.
        f.Run(12f);
        Assert.Empty(f.Linked);
        Assert.Equal(State.VBEACON_DETECTED, f.State);

        f.Tap(f.Select.View.vbeaconWarning.FindFirst<UiButton>());
        Assert.False(f.Select.View.vbeaconWarning.IsShown);
        Assert.Equal(State.MODE_SELECT, f.State);
        Assert.True(f.Select.View.mode1Button.IsShown);
    }

    [Fact]
    public void TheHeardListStopsAtAHundredDevicesAndRefusesThemAll()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "none");
        f.StartDetecting();
        // One device more than the list holds. DEV0 to DEV99 fill it and DEV100 is left out, and
        // the filter answers false for each, as none of them is wanted.
        for (var i = 0; i < 101; i++)
        {
            Assert.False(f.Select.allowPendingConnectionByName("QMZ", "DEV" + i, -60 - (i % 20)));
        }

        Assert.Equal(MekanSelect.MAX_FOUND_MEKANS, f.Heard().Length);
        Assert.DoesNotContain("DEV100", f.Heard());

        // A device heard again gets its new signal strength.
        f.Select.allowPendingConnectionByName("QMZ", "DEV7", -33);
        f.Step();
        Assert.Contains("DEV7: -33\n", f.Select.View.foundMekanStatus.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheFilterAnsweredFromRadioThreadsKeepsItsListsWholeWhileTheScreenWorks()
    {
        using var data = new TempFolder();
        using var f = new SelectFixture(data.Path, "none");
        f.StartDetecting();
        f.RunUntilState(State.MEKAN_DETECT, 13f);
        var known = f.Select.knownMekans;
        // Three parties: the two radio threads and the test's own thread, so they all start
        // working together.
        var start = new Barrier(3);
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var radios = Enumerable.Range(0, 2).Select(r => new Thread(() =>
        {
            start.SignalAndWait();
            try
            {
                // Each thread goes through 150 names 20 times. Together that is 300 names, well
                // over the limit, so adding, updating and refusing at a full list all occur.
                for (var i = 0; i < 3000; i++)
                {
                    f.Select.allowPendingConnectionByName("QMZ", "R" + r + "-" + (i % 150), -50);
                }
            }
            catch (Exception e)
            {
                // An exception that escapes a thread would end the test process, so it is
                // collected and checked at the end.
                failures.Enqueue(e);
            }
        })).ToArray();
        foreach (var t in radios)
        {
            t.Start();
        }

        start.SignalAndWait();
        // Goes on while a radio thread is alive, and for at least 20 rounds if they finish early.
        for (var i = 0; radios.Any(t => t.IsAlive) || i < 20; i++)
        {
            // The list serves as its own lock, and it must be held while adding because the radio
            // threads are in the filter at the same time.
            lock (known)
            {
                known.Add(new MekanSelect.KnownMekanInfo("K" + i, 0, 0, 0, string.Empty, 0, string.Empty, -1, -1));
            }

            f.Select.UpdateFoundStatus();
            if (i % 7 == 0)
            {
                // Returning to the selection empties the heard list, so now and then it is cleared
                // while the threads are filling it.
                f.Hub.ReturnToMekanSelect();
            }
        }

        foreach (var t in radios)
        {
            t.Join();
        }

        Assert.Empty(failures);
        // The final count depends on when the last clearing fell, so just the limit and the
        // absence of duplicates can be checked.
        Assert.InRange(f.Heard().Length, 0, MekanSelect.MAX_FOUND_MEKANS);
        Assert.Equal(f.Heard().Length, f.Heard().Distinct().Count());
    }
}
