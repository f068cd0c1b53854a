/*
 * Carries one string that is the whole packet in text form, but follows a two-byte header when
 * read from binary.
 */
using System.Text;

namespace MekanCompanion.Core;

/// <summary>A text passed through unchanged.</summary>
public sealed class OpaqueStringMessage : PlayMessage
{
    public string str = string.Empty;

    public OpaqueStringMessage()
        : base(PlayMsgType.PM_OPAQUE_STRING)
    {
    }

    public OpaqueStringMessage(string s)
        : this() => str = s;

    public override void FromNetMsgText(string msg) => str = msg;

    /// <summary>
    /// The clamp keeps PayloadText from decoding past the array; it skips the kind byte and request
    /// id.
    /// </summary>
    public override void FromNetMsgBinary(byte[] msg, int count) => str = PayloadText(msg, Math.Min(count, msg.Length));

    public override string ToNetMsgText() => str;

    /// <summary>
    /// UTF-8 of the text alone, with no kind byte or request id in front.
    /// </summary>
    public override byte[] ToNetMsgBinary() => Encoding.UTF8.GetBytes(str);

    public override string ToString() => str;
}
