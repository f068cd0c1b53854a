/*
 * Checks the device finder and the line splitter on their own, with no terminal or peer process
 * behind them. The finder test builds a throwaway folder tree, puts its root into the row's texts
 * in place of {0}, and compares both halves of what Find returns: a path or a problem. The
 * splitter tests push byte chunks into one LineSplitter and collect what it hands to the callback,
 * so what it carries over between Add calls decides the result.
 */
using System.Text;
using MekanCompanion.Serial;

namespace MekanCompanion.Tests.Classic;

/// <summary>Finding the serial device for a name, and cutting what it sends into lines.</summary>
public sealed class SerialPartsTests
{
    /// <summary>
    /// A row gives either the expected path, relative to the temporary root, or the expected
    /// problem text, and null for the other. The RFCOMM12 and ftdi rows need matching that ignores
    /// case, and the HC-05 row needs the blanks around the name ignored.
    /// </summary>
    [Theory]
    [InlineData("rfcomm1", "dev/rfcomm1", null)] // a whole name wins over names that contain it
    [InlineData("RFCOMM12", "dev/rfcomm12", null)]
    [InlineData("ftdi", "by-id/usb-FTDI_FT232R_A1-if00-port0", null)]
    [InlineData(" HC-05 ", "by-id/usb-HC-05_Serial-if00", null)]
    [InlineData("rfcomm", null, "\"rfcomm\" matches several serial devices ({0}/dev/rfcomm1, {0}/dev/rfcomm12); give more of the name or the full path.")]
    [InlineData("ttyS0", null, "No serial device matches \"ttyS0\" (looked at {0}/dev/rfcomm* and {0}/by-id/*). Bind the Bluetooth device to an rfcomm port with the system's Bluetooth tools, or give its full path.")]
    [InlineData("{0}/dev/ttyS0", "dev/ttyS0", null)] // a path is taken as it stands, wherever it is
    [InlineData("{0}/dev/rfcomm9", null, "There is no serial device at {0}/dev/rfcomm9.")]
    public void ANameFindsTheDeviceWhoseNameHoldsIt(string name, string? found, string? problem)
    {
        var root = Directory.CreateTempSubdirectory("mekan-serial-").FullName;
        try
        {
            // The files are empty because only their names count. dev/ttyS0 lies outside the
            // rfcomm prefix given to the finder, so its bare name fails while its full path
            // succeeds.
            foreach (var file in new[] { "dev/rfcomm1", "dev/rfcomm12", "dev/ttyS0", "by-id/usb-FTDI_FT232R_A1-if00-port0", "by-id/usb-HC-05_Serial-if00" })
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
                File.WriteAllText(Path.Combine(root, file), string.Empty);
            }

            // An absent folder (no USB adapter was ever plugged in) is passed over.
            var finder = new SerialDeviceFinder([(root + "/dev", "rfcomm"), (root + "/by-id", string.Empty), (root + "/none", string.Empty)]);
            var (path, why) = finder.Find(string.Format(System.Globalization.CultureInfo.InvariantCulture, name, root));
            Assert.Equal(found is null ? null : Path.Combine(root, found), path);
            // The rows leave out the absent folder, so its entry is cut from the message, if
            // present, before the comparison.
            Assert.Equal(problem is null ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, problem, root), why?.Replace(" and " + root + "/none/*", string.Empty, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(new[] { "4321 #1\r\n" }, new[] { "4321 #1" })]
    [InlineData(new[] { "he", "llo\nwor", "ld\n\n" }, new[] { "hello", "world", "" })]
    [InlineData(new[] { "no line end yet" }, new string[0])]
    [InlineData(new[] { "a\rb\n" }, new[] { "a\rb" })] // only a carriage return just before the line feed goes
    public void BytesBecomeLinesWhereverTheReadsSplitThem(string[] reads, string[] lines)
    {
        // One splitter must serve all the reads: "he" yields nothing, "llo\nwor" completes "hello"
        // and keeps "wor", and "ld\n\n" completes "world" and then an empty line.
        var splitter = new LineSplitter();
        var got = new List<string>();
        foreach (var r in reads)
        {
            splitter.Add(Encoding.UTF8.GetBytes(r), got.Add);
        }

        Assert.Equal(lines, got);
    }

    [Fact]
    public void AnEndlessLineComesInPiecesAndBrokenTextIsReplaced()
    {
        var splitter = new LineSplitter();
        var got = new List<string>();
        // Two full pieces come out at the limit and three x bytes stay pending. The next call adds
        // a lone 0xC3, which is no complete UTF-8 character and becomes U+FFFD, while 0xC3 0xA9
        // decodes to é.
        splitter.Add(Enumerable.Repeat((byte)'x', (LineSplitter.MAX_LINE_BYTES * 2) + 3).ToArray(), got.Add);
        splitter.Add([0xC3, (byte)'\n', 0xC3, 0xA9, (byte)'\n'], got.Add);
        Assert.Equal([new string('x', LineSplitter.MAX_LINE_BYTES), new string('x', LineSplitter.MAX_LINE_BYTES), "xxx\uFFFD", "é"], got);
    }
}
