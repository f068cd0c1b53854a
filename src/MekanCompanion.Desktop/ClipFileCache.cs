using System.Buffers.Binary;
using System.Globalization;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using MekanCompanion.Platform;

namespace MekanCompanion.Desktop;

/// <summary>
/// Keeps synthesised clips as files, so a second start loads what the first made. A file is named
/// after its clip and a hash of everything the synthesiser makes it from (the clip's name, the
/// synthesiser's build and its sample rate); another hash is another file, and the older ones go.
/// A file that cannot be read is made again; one that cannot be written only costs the next start
/// the synthesis. Safe on any thread.
/// </summary>
public sealed class ClipFileCache(string folder, Func<string, AudioClip?> make, string synthesiserBuild)
{
    private const uint Magic = 0x4D434C50; // "MCLP"
    private const int HeaderBytes = 16;
    private const string Extension = ".clip";

    /// <summary>The folder the files are in.</summary>
    public string Folder => folder;

    /// <summary>The clip of this name, from its file when there is a current one, otherwise made and written.</summary>
    public AudioClip? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var path = PathFor(name);
        if (Read(name, path) is { } kept)
        {
            return kept;
        }

        var clip = make(name);
        if (clip is not null)
        {
            Write(clip, path);
        }

        return clip;
    }

    /// <summary>The file a clip of this name is kept in.</summary>
    public string PathFor(string name)
    {
        var key = XxHash3.HashToUInt64(Encoding.UTF8.GetBytes(name + "\n" + synthesiserBuild));
        return Path.Combine(folder, SafeName(name) + "-" + key.ToString("x16", CultureInfo.InvariantCulture) + Extension);
    }

    private static string SafeName(string name) =>
        string.Concat(name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' ? c : '_'));

    private static AudioClip? Read(string name, string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
            {
                return null;
            }

            var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            var loop = bytes[12] != 0;
            if (rate <= 0 || count < 0 || bytes.Length != HeaderBytes + ((long)count * sizeof(float)))
            {
                return null;
            }

            var body = bytes.AsSpan(HeaderBytes);
            var samples = new float[count];
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.Cast<byte, float>(body).CopyTo(samples);
            }
            else
            {
                for (var i = 0; i < count; i++)
                {
                    samples[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * sizeof(float))..]);
                }
            }

            return new AudioClip(name, samples, rate, loop);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not read the kept sound " + path + ": " + e.Message);
            return null;
        }
    }

    private void Write(AudioClip clip, string path)
    {
        var temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = new byte[HeaderBytes + (clip.Samples.Length * sizeof(float))];
            BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), clip.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), clip.Samples.Length);
            bytes[12] = clip.Loop ? (byte)1 : (byte)0;
            var body = bytes.AsSpan(HeaderBytes);
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.AsBytes(clip.Samples.AsSpan()).CopyTo(body);
            }
            else
            {
                for (var i = 0; i < clip.Samples.Length; i++)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(body[(i * sizeof(float))..], clip.Samples[i]);
                }
            }

            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            ForgetOlder(clip.Name, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not keep the sound " + clip.Name + " in " + folder + ": " + e.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next start makes the clip again.
            }
        }
    }

    /// <summary>Deletes this clip's files of other hashes: the synthesiser they came from is gone.</summary>
    private void ForgetOlder(string name, string current)
    {
        foreach (var old in Directory.EnumerateFiles(folder, SafeName(name) + "-*" + Extension))
        {
            if (old != current && Path.GetFileName(old).Length == Path.GetFileName(current).Length)
            {
                File.Delete(old);
            }
        }
    }
}
