/*
 * Checks how the selection reads, keeps and writes its two text files: known.txt for real mekans
 * and v.txt for virtual ones. A test usually prepares the files in a temporary folder, builds a
 * RegistryFixture that loads them, changes the lists or calls a save, and compares the file's
 * text. Faulty stores make reads, appends or rewrites fail, to show that the old file survives and
 * the user is told once. A second fixture on the same folder stands for a restart.
 */
using CsCheck;
using MekanCompanion.App;
using MekanCompanion.Ble;
using MekanCompanion.Platform;
using MekanCompanion.Tests.Platform;
using Known = MekanCompanion.App.MekanSelect.KnownMekanInfo;

namespace MekanCompanion.Tests.App;

public sealed class MekanRegistryTests
{
    /// <summary>
    /// A T-series record with nothing chosen: numbers 0, no suffix, and -1 for type and
    /// affiliation.
    /// </summary>
    private const string FRESH_T = "D0:7A:10:00:00:01,0,0,0,1 Jan 2026,0,,-1,-1";

    /// <summary>
    /// Missing or unreadable numbers become 0, or -1 for type and affiliation; 99999999999 doesn't
    /// fit an int and also gives 0. Numbers may have spaces and a sign, but the id keeps its
    /// spaces. Fields past the ninth are dropped. The suffix is cut to four UTF-16 units without
    /// splitting a surrogate pair: the emoji takes two, so "ab" plus emoji fits, while "abc" plus
    /// emoji is cut to "abc".
    /// </summary>
    [Theory]
    [InlineData("abc", "abc|0|0|0||0||-1|-1")]
    [InlineData("abc,3,x,2", "abc|3|0|2||0||-1|-1")]
    [InlineData("u,1,2,3,5 May 2026,1,ABCDEF,4,5", "u|1|2|3|5 May 2026|1|ABCD|4|5")]
    [InlineData("u,1,2,3,d,1,s,4,5,9,9", "u|1|2|3|d|1|s|4|5")]
    [InlineData(" u , 7 ,-2,+3", " u |7|-2|3||0||-1|-1")]
    [InlineData("", "|0|0|0||0||-1|-1")]
    [InlineData("u,,,,,,,,", "u|0|0|0||0||-1|-1")]
    [InlineData("u,99999999999,1", "u|0|1|0||0||-1|-1")]
    [InlineData("u,0,0,0,d,0,abc\U0001F600,0,0", "u|0|0|0|d|0|abc|0|0")]
    [InlineData("u,0,0,0,d,0,ab\U0001F600c,0,0", "u|0|0|0|d|0|ab\U0001F600|0|0")]
    public void AKnownLineIsReadFieldByFieldWithDefaultsForWhatIsMissingOrUnreadable(string line, string expected) =>
        Assert.Equal(expected, Describe(MekanSelect.ParseKnownLine(line)));

    /// <summary>
    /// The order differs from known.txt: the series comes second, before head and body. Missing or
    /// unreadable fields become 0, and extra ones are ignored.
    /// </summary>
    [Theory]
    [InlineData("2,1,3,4", 2, 1, 3, 4)]
    [InlineData("x,1", 0, 1, 0, 0)]
    [InlineData("1,2,3,4,5,6", 1, 2, 3, 4)]
    [InlineData("", 0, 0, 0, 0)]
    public void AVirtualLineIsReadNameSeriesHeadBody(string line, int nameId, int series, int headId, int bodyId)
    {
        var v = MekanSelect.ParseVirtualLine(line);
        Assert.Equal((nameId, series, headId, bodyId), (v.nameId, v.series, v.headId, v.bodyId));
    }

    [Fact]
    public void AnyTextFileLoadsAndWhatIsWrittenBackReadsTheSame()
    {
        // Raw bytes try broken encodings; the second generator is rich in commas, line breaks,
        // signs and digits, so that many lines come close to real records.
        var gen = Gen.OneOf(
            Gen.Byte.Array[0, 300],
            Gen.Char["ab,,\r\n\n-+0123456789 é\uFFFD"].Array[0, 120].Select(c => System.Text.Encoding.UTF8.GetBytes(new string(c))));
        using var data = new TempFolder();
        var path = data.File("/known.txt");
        var store = new TextFileStore();
        var pcg = SeededSampling.NewPcg();
        for (var i = 0; i < 400; i++)
        {
            var bytes = gen.Generate(pcg, null, out _);
            File.WriteAllBytes(path, bytes);
            var lines = store.ReadLines(path);
            foreach (var line in lines)
            {
                var k = MekanSelect.ParseKnownLine(line);
                // Compares the parsed records and not the lines, because writing fills in defaults
                // and drops extra fields. What is parsed once must come back the same after
                // writing.
                Assert.Equal(Describe(k), Describe(MekanSelect.ParseKnownLine(MekanSelect.KnownLine(k))));
                // No result is checked; the call only has to get through any line without
                // throwing.
                MekanSelect.ParseVirtualLine(line);
            }
        }
    }

    [Fact]
    public void EveryLineBecomesARecordInFileOrderDuplicatesIncludedAndARewriteKeepsThemAll()
    {
        using var data = new TempFolder();
        // A byte order mark, mixed line ends, an empty line, a repeated id and no final line
        // break. The mark must not become part of the first id.
        File.WriteAllBytes(data.File("/known.txt"), [0xEF, 0xBB, 0xBF, .. "A,1\r\n\r\nA,2\nB"u8]);
        File.WriteAllText(data.File("/v.txt"), "1,0,2,3\n4,1,5,6\n");
        using var f = new RegistryFixture(data);
        var s = f.Select;
        // The empty line counts as a record with an empty id, so a rewrite keeps the number and
        // order of lines.
        Assert.Equal(["A", string.Empty, "A", "B"], s.knownMekans.Select(k => k.duid));
        Assert.Equal([1, 0, 2, 0], s.knownMekans.Select(k => k.nameId));
        Assert.Equal([(1, 0, 2, 3), (4, 1, 5, 6)], s.VirtualMekans.Select(v => (v.nameId, v.series, v.headId, v.bodyId)));

        s.ResaveKnownMekans();
        Assert.Equal("A,1,0,0,,0,,-1,-1\n,0,0,0,,0,,-1,-1\nA,2,0,0,,0,,-1,-1\nB,0,0,0,,0,,-1,-1\n", File.ReadAllText(data.File("/known.txt")));

        Connect(f, "A", "QMZ-07-A-B-9");
        // Of two records with the same id, the first in the file is the one matched.
        Assert.Same(s.knownMekans[0], s.GetConnectedMekanInfo());
    }

    [Fact]
    public void AVirtualMekanIsSavedOnceAndAnotherOrderOfTheSameNumbersIsAnotherMekan()
    {
        using var data = new TempFolder();
        using var f = new RegistryFixture(data);
        f.Select.saveVirtualMekan(2, 1, 3, 4);
        // All four numbers agree, so this second call must add neither a record nor a line. Below,
        // head and body change places, which makes another mekan.
        f.Select.saveVirtualMekan(2, 1, 3, 4);
        Assert.Equal("2,1,3,4\n", File.ReadAllText(data.File("/v.txt")));
        f.Select.saveVirtualMekan(2, 1, 4, 3);
        Assert.Equal("2,1,3,4\n2,1,4,3\n", File.ReadAllText(data.File("/v.txt")));
        Assert.Equal(2, f.Select.VirtualMekans.Count);

        // Removing from the list doesn't touch the file; ResaveVirtualMekans carries it over.
        f.Select.VirtualMekans.RemoveAt(0);
        f.Select.ResaveVirtualMekans();
        Assert.Equal("2,1,4,3\n", File.ReadAllText(data.File("/v.txt")));
    }

    [Fact]
    public void IgnoringKnownMekansDeletesBothFilesAtStartAndLaterSavesWorkAsUsual()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("/known.txt"), FRESH_T + "\n");
        File.WriteAllText(data.File("/v.txt"), "1,1,1,1\n");
        using var f = new RegistryFixture(data, ignoreKnown: true);
        Assert.Empty(f.Select.knownMekans);
        Assert.Empty(f.Select.VirtualMekans);
        Assert.False(File.Exists(data.File("/known.txt")));
        Assert.False(File.Exists(data.File("/v.txt")));

        // The deleted file is created again by the first save, so ignoring the old records doesn't
        // turn saving off.
        f.Select.saveKnownMekan("D0:7A:10:00:00:01", 0, 0, 0, "1 Jan 2026", 0, string.Empty, -1, -1);
        Assert.Equal(FRESH_T + "\n", File.ReadAllText(data.File("/known.txt")));
    }

    /// <summary>
    /// A type of -1 means not chosen yet: the fifth part of the name, 513, then replaces name 9 and
    /// fills type and affiliation. An unreadable part such as x gives 0. With type 4 already set,
    /// the device name is ignored and the record stays 9, 4, 4.
    /// </summary>
    [Theory]
    [InlineData("QMZ-07-A-B-513-T-1-7-101", -1, 513)]
    [InlineData("Mekan-T-1", -1, 1)]
    [InlineData("A-B-C-D-x-9", -1, 0)]
    [InlineData("QMZ-07-A-B-513", 4, 9)]
    public void TheConnectedMekansRecordTakesItsUnchosenNameTypeAndAffiliationFromTheFifthNamePart(string deviceName, int type, int expectedNameId)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("/known.txt"), "D0:7A:10:00:00:01,9,0,0,,0,," + type + "," + type + "\n");
        using var f = new RegistryFixture(data);
        // The record is loaded, but without a connected slot there is no connected mekan to look
        // up.
        Assert.Null(f.Select.GetConnectedMekanInfo());

        Connect(f, "D0:7A:10:00:00:01", deviceName);
        var k = f.Select.GetConnectedMekanInfo();
        // The list's own record is returned and changed, not a copy, so a later rewrite would save
        // the filled-in values.
        Assert.Same(f.Select.knownMekans[0], k);
        var expectedType = type == -1 ? expectedNameId : type;
        Assert.Equal((expectedNameId, expectedType, expectedType), (k!.nameId, k.mekanType, k.mekanAffiliation));

        // Memory only: the file changes with the next rewrite.
        Assert.EndsWith("," + type + "," + type + "\n", File.ReadAllText(data.File("/known.txt")), StringComparison.Ordinal);

        // The last connected slot decides; a mekan without a record has none.
        Connect(f, "D0:7A:10:00:00:02", "QMZ-07-A-B-1");
        Assert.Null(f.Select.GetConnectedMekanInfo());
    }

    /// <summary>
    /// The comma separates fields and the line break separates records, so either one inside a text
    /// would shift or split what is read back.
    /// </summary>
    [Fact]
    public void ACommaOrLineBreakInATextFieldIsNeverWritten()
    {
        using var data = new TempFolder();
        using var f = new RegistryFixture(data);
        var s = f.Select;
        s.saveKnownMekan("AA", 1, 2, 3, MekanSelect.BirthdayText(new DateTime(2026, 12, 24)), 1, "x,y", -1, -1);
        Assert.Equal("AA,1,2,3,24 Dec 2026,1,xy,-1,-1\n", File.ReadAllText(data.File("/known.txt")));

        s.knownMekans.Add(new Known("BB", 4, 0, 0, "1 Jan 2026", 0, "Q,\n7", 2, 3));
        s.ResaveKnownMekans();
        // AA is gone because saveKnownMekan writes only the file, and the rewrite takes its lines
        // from the list, where just BB was added. A caller must add the record to knownMekans too.
        Assert.Equal("BB,4,0,0,1 Jan 2026,0,Q7,2,3\n", File.ReadAllText(data.File("/known.txt")));
        // The record in memory is cleaned along with the file, so both hold the same suffix.
        Assert.Equal("Q7", s.knownMekans[0].nameSuffix);
        Assert.Contains(f.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("\"Q7\"", StringComparison.Ordinal));
    }

    [Fact]
    public void ABirthdayNeverHoldsAComma() =>
        Gen.DateTime.Select(d => MekanSelect.BirthdayText(d)).SampleSeeded(t => !t.Contains(',', StringComparison.Ordinal));

    /// <summary>
    /// The first case runs out of disk during the rewrite, the second fails just before the move.
    /// In both, known.txt must still hold its old text in full.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(null, true)]
    public void ARewriteThatFailsKeepsTheOldFileAndTheListAndSaysSo(int? diskFullAfter, bool failBeforeMove)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("/known.txt"), FRESH_T + "\nD0:7A:20:00:00:01,0,0,0,2 Jan 2026,1,,-1,-1\n");
        var store = new FaultyTextFileStore();
        using var f = new RegistryFixture(data, store);
        f.Select.knownMekans[1].nameSuffix = "KX";
        // The faults are set only after the fixture has loaded the file, so that they hit the
        // rewrite alone.
        store.DiskFullAfter = diskFullAfter;
        store.FailBeforeMove = failBeforeMove;

        f.Select.ResaveKnownMekans();
        Assert.Equal(FRESH_T + "\nD0:7A:20:00:00:01,0,0,0,2 Jan 2026,1,,-1,-1\n", File.ReadAllText(data.File("/known.txt")));
        Assert.True(f.LoggedError("Could not rewrite " + data.File("/known.txt")));
        Assert.Equal("KX", f.Select.knownMekans[1].nameSuffix);

        store.DiskFullAfter = null;
        store.FailBeforeMove = false;
        // With the faults gone, the suffix kept in memory is written, so the failed attempt lost
        // nothing.
        f.Select.ResaveKnownMekans();
        Assert.Contains(",1,KX,-1,-1\n", File.ReadAllText(data.File("/known.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedAppendIsLoggedAndTheMekanStaysInTheListForThisRun()
    {
        using var data = new TempFolder();
        var store = new FaultyTextFileStore { FailAppends = true };
        using var f = new RegistryFixture(data, store);
        f.Select.saveVirtualMekan(1, 2, 3, 4);
        // saveVirtualMekan adds to the list itself, unlike saveKnownMekan, and the record stays
        // even though its append failed.
        Assert.Single(f.Select.VirtualMekans);
        Assert.True(f.LoggedError("Could not append to " + data.File("/v.txt")));
        f.Select.saveKnownMekan("AA", 0, 0, 0, "1 Jan 2026", 0, string.Empty, -1, -1);
        Assert.True(f.LoggedError("Could not append to " + data.File("/known.txt")));
    }

    [Fact]
    public void AKnownFileThatCannotBeReadIsNeverRewritten()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("/known.txt"), FRESH_T + "\n");
        var store = new FaultyTextFileStore { FailReads = true };
        using var f = new RegistryFixture(data, store);
        Assert.Empty(f.Select.knownMekans);
        Assert.True(f.LoggedError("Could not read " + data.File("/known.txt")));

        // After a failed read the list doesn't hold what the file does. Rewriting from it would
        // replace the unread record with BB alone, so the rewrite must not even start.
        f.Select.knownMekans.Add(new Known("BB", 0, 0, 0, string.Empty, 0, string.Empty, -1, -1));
        f.Select.ResaveKnownMekans();
        Assert.Equal(0, store.Rewrites);
        Assert.Equal(FRESH_T + "\n", File.ReadAllText(data.File("/known.txt")));
    }

    /// <summary>
    /// The comma is dropped from the stored id, so "D0:7A,10" is saved as "D0:7A10". Lookups must
    /// treat the address the same way, or the mekan would count as new after each restart.
    /// </summary>
    [Fact]
    public void AMekanWhoseAddressHoldsACommaIsRegisteredAsSavedAndStillMatchesAfterARestart()
    {
        using var data = new TempFolder();
        // The first fixture is disposed before the second opens the same folder, so the second
        // sees only what was saved.
        using (var f = new RegistryFixture(data))
        {
            Connect(f, "D0:7A,10", "QMZ-07-A-B-2");
            // The selection is handed the connections in a new collection before MekanNamed
            // registers the mekan from them.
            f.Select.bleConnections = [.. f.Manager.bleConnections];
            f.Select.MekanNamed();
            Assert.Equal("D0:7A10", Assert.Single(f.Select.knownMekans).duid);
            Assert.Same(f.Select.knownMekans[0], f.Select.GetConnectedMekanInfo());
        }

        using var again = new RegistryFixture(data);
        Connect(again, "D0:7A,10", "QMZ-07-A-B-2");
        Assert.True(again.Select.IsKnown("D0:7A,10"));
        Assert.Same(again.Select.knownMekans[0], again.Select.GetConnectedMekanInfo());
    }

    [Fact]
    public void AKnownFileTooBigToReadIsLeftAsItIsTheVirtualFileStillLoadsAndTheUserIsToldOnce()
    {
        using var data = new TempFolder();
        var huge = FRESH_T + "\n" + new string('x', 300) + "\n";
        File.WriteAllText(data.File("/known.txt"), huge);
        File.WriteAllText(data.File("/v.txt"), "2,1,3,4\n");
        var told = new List<string>();
        // The limit of 200 lets the first line through and stops at the second, which has 300
        // characters.
        var store = new FaultyTextFileStore { MaxLineLength = 200 };
        using var f = new RegistryFixture(data, store, told: told.Add);

        // The first line was valid, yet nothing is loaded: a file is taken whole or not at all, so
        // a partial list can't be mistaken for the full one.
        Assert.Empty(f.Select.knownMekans);
        Assert.True(f.LoggedError("Could not read " + data.File("/known.txt") + ": line 2 is longer than 200 characters; the file is left as it is"));
        Assert.Equal((2, 1, 3, 4), f.Select.VirtualMekans.Select(v => (v.nameId, v.series, v.headId, v.bodyId)).Single());
        var message = Assert.Single(told);
        Assert.StartsWith("Your mekans can't be saved: " + data.File("/known.txt") + " could not be read (line 2 is longer than 200 characters)", message, StringComparison.Ordinal);

        // Saving goes on around it: nothing it holds is lost, the virtual mekans are kept.
        f.Select.ResaveKnownMekans();
        f.Select.saveVirtualMekan(5, 0, 1, 1);
        f.Select.ResaveVirtualMekans();
        Assert.Equal(huge, File.ReadAllText(data.File("/known.txt")));
        Assert.Equal("2,1,3,4\n5,0,1,1\n", File.ReadAllText(data.File("/v.txt")));
        // The skipped rewrite above adds no second message.
        Assert.Single(told);
    }

    [Fact]
    public void AKnownFileStartingWithTwoByteOrderMarksKeepsItsFirstIdAcrossASaveAndAReload()
    {
        using var data = new TempFolder();
        // A reader that removes only one mark would leave the other stuck to the first id, which
        // would then no longer match the mekan's address.
        File.WriteAllBytes(data.File("/known.txt"), [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(FRESH_T + "\n")]);
        using (var f = new RegistryFixture(data))
        {
            Assert.Equal("D0:7A:10:00:00:01", f.Select.knownMekans[0].duid);
            f.Select.ResaveKnownMekans();
        }

        using var again = new RegistryFixture(data);
        Assert.Equal("D0:7A:10:00:00:01", again.Select.knownMekans[0].duid);
        Assert.Equal(FRESH_T + "\n", File.ReadAllText(data.File("/known.txt")));
    }

    [Fact]
    public void AnAppendOnAFullDiskLeavesNoPartOfItAndTheNextSaveWritesTheWholeList()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("/known.txt"), FRESH_T + "\n");
        var told = new List<string>();
        // The append fails after it has begun, so this also covers text already written, which
        // must be taken out again. Otherwise the next record would be joined to a broken line.
        var store = new FaultyTextFileStore { AppendDiskFullAfter = 1 };
        using var f = new RegistryFixture(data, store, told: told.Add);

        var record = new Known("D0:7A:20:00:00:01", 0, 0, 0, "2 Jan 2026", 1, string.Empty, -1, -1);
        // The list gets the record first, since saveKnownMekan doesn't add it; the later save can
        // recover it only from there.
        f.Select.knownMekans.Add(record);
        f.Select.saveKnownMekan(record.duid, 0, 0, 0, record.birthday, 1, string.Empty, -1, -1);
        Assert.Equal(FRESH_T + "\n", File.ReadAllText(data.File("/known.txt")));
        Assert.Contains("the disk that holds " + data.Path + " is full", Assert.Single(told), StringComparison.Ordinal);

        // Space again: the next mekan's save brings the file level with the list.
        store.AppendDiskFullAfter = null;
        f.Select.knownMekans.Add(new Known("D0:7A:20:00:00:02", 0, 0, 0, "3 Jan 2026", 0, string.Empty, -1, -1));
        f.Select.saveKnownMekan("D0:7A:20:00:00:02", 0, 0, 0, "3 Jan 2026", 0, string.Empty, -1, -1);
        // Both new records appear though only the second was saved just now: after a failed append
        // the next save writes the whole list and not one line.
        Assert.Equal(
            FRESH_T + "\nD0:7A:20:00:00:01,0,0,0,2 Jan 2026,1,,-1,-1\nD0:7A:20:00:00:02,0,0,0,3 Jan 2026,0,,-1,-1\n",
            File.ReadAllText(data.File("/known.txt")));
        Assert.Single(told);
    }

    [Fact]
    public void AReadOnlyFolderIsToldOnceInWords()
    {
        using var data = new TempFolder();
        var told = new List<string>();
        using var f = new RegistryFixture(data, new FaultyTextFileStore { ReadOnly = true }, told: told.Add);
        f.Select.saveVirtualMekan(1, 0, 0, 0);
        f.Select.saveKnownMekan("AA", 0, 0, 0, "1 Jan 2026", 0, string.Empty, -1, -1);
        f.Select.ResaveKnownMekans();
        // Three failed saves, one virtual, one known and one rewrite, give a single message, which
        // names the folder and says how long changes last.
        Assert.Equal("Your mekans can't be saved: the folder " + data.Path + " is read-only. What you change now lasts until the app closes.", Assert.Single(told));
        Assert.Single(f.Select.VirtualMekans);
    }

    /// <summary>
    /// Adds a slot that is already connected, without any radio traffic. netConnect is what gets
    /// matched with a record's id, and the slot added last decides, so the order of calls matters.
    /// </summary>
    private static void Connect(RegistryFixture f, string duid, string deviceName) =>
        f.Manager.bleConnections.Add(new BLEConnection
        {
            Name = "Mekan" + f.Manager.bleConnections.Count,
            netConnect = duid,
            deviceName = deviceName,
            state = BLEProtocol.BLE_STATE.CONNECTED,
        });

    /// <summary>
    /// Puts all nine fields in file order into one string, so a single comparison covers the record
    /// and a failure shows which field differs. The bar keeps empty fields visible.
    /// </summary>
    private static string Describe(Known k) =>
        string.Join('|', k.duid, k.nameId, k.headId, k.bodyId, k.birthday, k.series, k.nameSuffix, k.mekanType, k.mekanAffiliation);
}
