namespace MekanCompanion.Tests.Ip;

/// <summary>A stream that hands out its bytes one a read, as a slow link would.</summary>
internal sealed class TrickleStream(byte[] bytes) : MemoryStream(bytes)
{
    public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 1));
}
