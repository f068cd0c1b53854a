/*
 * Carries raw bytes whose two directions differ: reading strips a two-byte header, writing adds
 * none.
 */
namespace MekanCompanion.Core;

/// <summary>Bytes passed through unchanged (toy frames arrive this way).</summary>
public sealed class OpaqueBinaryMessage : PlayMessage
{
    public byte[] bytes = [];

    public OpaqueBinaryMessage()
        : base(PlayMsgType.PM_OPAQUE_BINARY)
    {
    }

    /// <summary>Keeps <paramref name="b"/> by reference.</summary>
    public OpaqueBinaryMessage(byte[] b)
        : this() => bytes = b;

    public override void FromNetMsgText(string msg)
    {
    }

    public override void FromNetMsgBinary(byte[] msg, int count)
    {
        count = Math.Min(count, msg.Length);
        // Skips the kind byte and request id and copies the rest: count 5 keeps bytes 2 to 4, and
        // 2 or less gives an empty array.
        bytes = count <= 2 ? [] : msg[2..count];
    }

    public override byte[] ToNetMsgBinary() => bytes;

    public override string ToString() => "[" + Convert.ToHexString(bytes) + "]";
}
