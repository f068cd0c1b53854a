/*
 * Turns a PNG file into packed pixel values that tests can count and compare. Decode checks the
 * signature, walks the chunks to collect the header and the image data, inflates that data as one
 * zlib stream and passes it to Unfilter. Unfilter rebuilds each row from its filter, with Paeth
 * for one of them, and packs the samples. A layout other than 8-bit RGB or RGBA without
 * interlacing ends in InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace MekanCompanion.Tests.Desktop;

/// <summary>A small PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels row by row as 0xRRGGBBAA.</summary>
    public uint[] Pixels { get; }

    /// <summary>
    /// Callers keep x below Width and y below Height. In a picture 1280 wide, (3, 2) is at index
    /// 2563.
    /// </summary>
    public uint this[int x, int y] => Pixels[(y * Width) + x];

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (var at = 8; at + 8 <= file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var (depth, color, interlace) = (data[8], data[9], data[12]);
                // Colour type 2 is RGB and 6 is RGBA. The rest become 0 channels, which the next
                // check refuses.
                channels = color switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                {
                    throw new InvalidDataException("only 8-bit RGB or RGBA PNGs without interlacing are read");
                }
            }
            else if (type == "IDAT")
            {
                // An encoder may cut the zlib stream anywhere between IDAT chunks, so the pieces
                // are joined before inflating.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Length, type and checksum take 4 bytes each around the data. The 13-byte IHDR at 8
            // therefore puts the next chunk at 33.
            at += 12 + length;
        }

        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        return new PngImage(width, height, Unfilter(inflated.ToArray(), width, height, channels));
    }

    private static uint[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        // Each row in raw is one filter byte and then stride bytes. For 1280 RGBA pixels that is
        // 5120 bytes, or 5121 with the filter.
        var stride = width * channels;
        if (raw.Length < height * (stride + 1))
        {
            throw new InvalidDataException("PNG image data is short");
        }

        var pixels = new uint[width * height];
        // Starts as zeros because the filters take the row above the first as zero. The two
        // buffers trade places after each row.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, row, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left means the same channel one pixel back, already rebuilt in this row, so the
                // loop must run from left to right. The first pixel has no left neighbour and uses
                // 0.
                int left = i >= channels ? row[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256, as PNG filters require: 200 + 100 gives 44.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException("unknown PNG filter " + filter),
                });
            }

            for (var x = 0; x < width; x++)
            {
                var p = x * channels;
                // RGB pixels get full alpha, so opaque red is 0xFF0000FF from either layout.
                var a = channels == 4 ? row[p + 3] : (byte)255;
                pixels[(y * width) + x] = ((uint)row[p] << 24) | ((uint)row[p + 1] << 16) | ((uint)row[p + 2] << 8) | a;
            }

            (previous, row) = (row, previous);
        }

        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 50, b = 60,
    /// c = 50 the estimate is 60, so b wins. The tie order is part of the format, and changing it
    /// would spoil the decoded pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var (pa, pb, pc) = (Math.Abs(p - a), Math.Abs(p - b), Math.Abs(p - c));
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
