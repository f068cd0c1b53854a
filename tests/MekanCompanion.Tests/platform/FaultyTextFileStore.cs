using MekanCompanion.Platform;

namespace MekanCompanion.Tests.Platform;

/// <summary>
/// The disk store with faults on call: reads, appends or deletes that fail, a read-only folder, an
/// append or a rewrite's temporary file that runs out of space after some bytes, or a rewrite that
/// dies just before the move.
/// </summary>
internal sealed class FaultyTextFileStore : TextFileStore
{
    public bool FailReads { get; set; }

    public bool FailAppends { get; set; }

    public bool FailDeletes { get; set; }

    /// <summary>An append writes this many bytes, then the disk is full; null for no limit.</summary>
    public int? AppendDiskFullAfter { get; set; }

    /// <summary>Every write fails as it does in a read-only folder.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>A rewrite's temporary file takes this many bytes, then the disk is full; null for no limit.</summary>
    public int? DiskFullAfter { get; set; }

    /// <summary>A rewrite stops (as a crash would) after writing its temporary file, before the move.</summary>
    public bool FailBeforeMove { get; set; }

    public int Rewrites { get; private set; }

    public override IReadOnlyList<string> ReadLines(string path) =>
        FailReads ? throw new UnauthorizedAccessException("Access to the path is denied.") : base.ReadLines(path);

    public override void AppendLine(string path, string line)
    {
        if (FailAppends)
        {
            throw DiskFull();
        }

        if (ReadOnly)
        {
            throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.");
        }

        base.AppendLine(path, line);
    }

    public override void Delete(string path)
    {
        if (FailDeletes)
        {
            throw new IOException("Read-only file system");
        }

        base.Delete(path);
    }

    public override void ReplaceLines(string path, IEnumerable<string> lines)
    {
        Rewrites++;
        if (ReadOnly)
        {
            throw new UnauthorizedAccessException("Access to the path '" + path + TEMPORARY_SUFFIX + "' is denied.");
        }

        base.ReplaceLines(path, lines);
    }

    protected override void WriteAppend(FileStream file, byte[] bytes)
    {
        if (AppendDiskFullAfter is not { } limit || limit >= bytes.Length)
        {
            base.WriteAppend(file, bytes);
            return;
        }

        file.Write(bytes, 0, limit);
        file.Flush(flushToDisk: true);
        throw DiskFull();
    }

    // As the runtime reports it on Linux: the errno in the HRESULT.
    private static IOException DiskFull() => new("No space left on device", 28);

    protected override Stream CreateTemporary(string temporary)
    {
        var file = base.CreateTemporary(temporary);
        return DiskFullAfter is { } limit ? new FullDisk(file, limit) : file;
    }

    protected override void MoveOver(string temporary, string path)
    {
        if (FailBeforeMove)
        {
            throw new IOException("Input/output error");
        }

        base.MoveOver(temporary, path);
    }

    /// <summary>Writes through to the file until the limit, then fails as a full disk does.</summary>
    private sealed class FullDisk(Stream inner, int limit) : Stream
    {
        private int written;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var room = Math.Max(0, limit - written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            written += Math.Min(room, buffer.Length);
            if (buffer.Length > room)
            {
                inner.Flush();
                throw DiskFull();
            }
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
