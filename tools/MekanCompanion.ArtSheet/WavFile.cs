/*
 * Writes a 44-byte header and then the samples, with sizes computed from the array length
 * beforehand so the stream is never rewound.
 */
using System.Text;

namespace MekanCompanion.ArtSheet;

/// <summary>Writes mono float samples as a 16-bit PCM WAV file.</summary>
internal static class WavFile
{
    public static void Write(string path, float[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Counts the bytes after this field: 36 of header plus two per sample.
        w.Write(36 + (samples.Length * 2));
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(samples.Length * 2);
        foreach (var s in samples)
        {
            // Clamping keeps samples beyond 1 from wrapping round in the cast.
            w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
        }
    }
}
