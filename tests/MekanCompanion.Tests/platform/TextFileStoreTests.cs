/*
 * Checks the store against real files: the exact bytes it writes, what it accepts when reading,
 * its size limits, and that a failed append or rewrite leaves the old content in place. Each test
 * works on one file in its own folder, made by the constructor and deleted by Dispose. Where a
 * fault is needed, FaultyTextFileStore stands in for the store and breaks off at a chosen byte or
 * just before the move.
 */
using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Platform;

public sealed class TextFileStoreTests : IDisposable
{
    /// <summary>
    /// The new Guid keeps tests that run at the same time, and folders left by a killed run, out of
    /// each other's way.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mekan-store-" + Guid.NewGuid().ToString("N"));

    public TextFileStoreTests() => Directory.CreateDirectory(folder);

    private string File1 => Path.Combine(folder, "known.txt");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void LinesAreWrittenAsUtf8WithoutAMarkEachEndedByALineFeed()
    {
        var store = new TextFileStore();
        store.AppendLine(File1, "é,1");
        store.AppendLine(File1, "b,2");
        // The file starts with C3A9, the two UTF-8 bytes of é, so no byte order mark precedes it,
        // and each line ends in a single 0A.
        Assert.Equal("C3A92C310A622C320A", Convert.ToHexString(File.ReadAllBytes(File1)));

        // The empty string must survive as a line of its own, while the last line feed must not
        // read back as a fourth, empty line.
        store.ReplaceLines(File1, ["x", string.Empty, "y"]);
        Assert.Equal("x\n\ny\n", File.ReadAllText(File1));
        Assert.Equal(["x", string.Empty, "y"], store.ReadLines(File1));
        Assert.False(File.Exists(File1 + TextFileStore.TEMPORARY_SUFFIX));
    }

    [Fact]
    public void ReadingTakesCrLfAndSkipsAByteOrderMark()
    {
        File.WriteAllBytes(File1, [0xEF, 0xBB, 0xBF, (byte)'a', (byte)'\r', (byte)'\n', (byte)'b']);
        Assert.Equal(["a", "b"], new TextFileStore().ReadLines(File1));
    }

    [Fact]
    public void EveryByteOrderMarkAtTheStartIsSkipped()
    {
        // Two marks open the file and are both dropped; the third stands at the start of the
        // second line and stays as part of its text.
        File.WriteAllBytes(File1, [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, (byte)'a', (byte)'\n', 0xEF, 0xBB, 0xBF, (byte)'b']);
        Assert.Equal(["a", "\uFEFFb"], new TextFileStore().ReadLines(File1));
    }

    [Theory]
    [InlineData(101, 10)]
    [InlineData(60, 40)]
    public void AFileOrALineTooBigIsRefusedWithoutReadingItAndLeftAsItIs(int fileBytes, int lineLength)
    {
        // For 101 and 10 this joins 9 lines into 98 characters and adds 3, one byte over the file
        // limit with lines still short. For 60 and 40 it gives one line of 60, within the file
        // limit but over the 32 allowed for a line.
        var text = string.Join('\n', Enumerable.Repeat(new string('x', lineLength), fileBytes / (lineLength + 1)));
        text += new string('y', fileBytes - text.Length);
        File.WriteAllText(File1, text);
        var store = new TextFileStore { MaxFileBytes = 100, MaxLineLength = 32 };
        var e = Assert.Throws<IOException>(() => store.ReadLines(File1));
        Assert.Contains(fileBytes > 100 ? "bytes, more than 100" : "longer than 32 characters", e.Message, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(File1));
    }

    [Theory]
    [InlineData("")]
    [InlineData("AA:BB,0,0\n")]
    [InlineData("AA:BB,0,0")]
    public void AnAppendThatRunsOutOfSpaceLeavesTheFileAsItWas(string before)
    {
        File.WriteAllText(File1, before);
        // One byte of the new text does reach the disk before the failure, so the store has to
        // take it back, whether or not the old text ended in a line feed.
        var store = new FaultyTextFileStore { AppendDiskFullAfter = 1 };
        Assert.Throws<IOException>(() => store.AppendLine(File1, "D0:7A:10:00:00:01,0,0,0,1 Jan 2026,0,,-1,-1"));
        Assert.Equal(before, File.ReadAllText(File1));
    }

    [Fact]
    public void AnAppendAfterALineCutShortStartsOnANewLine()
    {
        File.WriteAllText(File1, "AA:BB,0,0");
        new TextFileStore().AppendLine(File1, "CC:DD,1");
        Assert.Equal("AA:BB,0,0\nCC:DD,1\n", File.ReadAllText(File1));
    }

    /// <summary>
    /// The disk fills at once with 0; with 7 it fills inside the second line, as "new,1" and its
    /// line feed take 6 bytes. In the last case the temporary file is complete and only the move
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(null, true)]
    public void AFailedRewriteLeavesTheOldFileWholeAndNoTemporaryFileBehind(int? diskFullAfter, bool failBeforeMove)
    {
        File.WriteAllText(File1, "old,1\nold,2\n");
        var store = new FaultyTextFileStore { DiskFullAfter = diskFullAfter, FailBeforeMove = failBeforeMove };
        Assert.ThrowsAny<IOException>(() => store.ReplaceLines(File1, ["new,1", "new,2", "new,3"]));
        Assert.Equal("old,1\nold,2\n", File.ReadAllText(File1));
        Assert.False(File.Exists(File1 + TextFileStore.TEMPORARY_SUFFIX));
    }

    [Fact]
    public void ARewriteReplacesAStaleTemporaryFileFromAnEarlierCrash()
    {
        // The leftover is longer than the 6 bytes written next, so reusing the file without
        // emptying it would leave its tail behind the new line.
        File.WriteAllText(File1 + TextFileStore.TEMPORARY_SUFFIX, "half a reco");
        new TextFileStore().ReplaceLines(File1, ["whole"]);
        Assert.Equal("whole\n", File.ReadAllText(File1));
        Assert.False(File.Exists(File1 + TextFileStore.TEMPORARY_SUFFIX));
    }
}
