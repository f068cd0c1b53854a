using System.Text;
using MekanCompanion.Platform;

namespace MekanCompanion.Core;

/// <summary>
/// The unit a transport hands to the rest of the app. The plain class is the empty message an
/// empty queue hands out; subclasses carry data. Conversions a kind lacks throw
/// <see cref="NotImplementedException"/>.
/// </summary>
public class PlayMessage
{
    protected readonly PlayMsgType _messageType;
    internal Connection? _sender;
    private byte _requestId;

    public PlayMessage()
        : this(PlayMsgType.PM_NOOP)
    {
    }

    protected PlayMessage(PlayMsgType type) => _messageType = type;

    public PlayMsgType MsgType => _messageType;

    public byte requestId
    {
        get => _requestId;
        set => _requestId = value;
    }

    /// <summary>The connection the message arrived on; set by the network manager on arrival.</summary>
    public Connection? sender
    {
        get => _sender;
        set => _sender = value;
    }

    public virtual void FromNetMsgText(string msg) => throw new NotImplementedException(GetType().Name + " has no text form to read");

    public virtual void FromNetMsgBinary(byte[] msg, int count) => throw new NotImplementedException(GetType().Name + " has no binary form to read");

    public virtual string ToNetMsgText() => throw new NotImplementedException(GetType().Name + " has no text form to write");

    public virtual byte[] ToNetMsgBinary() => throw new NotImplementedException(GetType().Name + " has no binary form to write");

    /// <summary>Makes an empty message of the kinds that have a factory; null for every other kind.</summary>
    public static PlayMessage? TypeToMessage(PlayMsgType type) => type switch
    {
        PlayMsgType.PM_OPAQUE_STRING => new OpaqueStringMessage(),
        PlayMsgType.PM_ATTITUDE => new ImuAttitudeMessage(),
        _ => null,
    };

    /// <summary>Builds a message from one received text packet: always an opaque string holding the whole text.</summary>
    public static PlayMessage? FromText(string msg)
    {
        var m = TypeToMessage(PlayMsgType.PM_OPAQUE_STRING);
        try
        {
            m!.FromNetMsgText(msg);
            return m;
        }
#pragma warning disable CA1031 // Conversion failures are logged and dropped at this boundary.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Builds a message from one received binary packet: kind byte, request id, payload.</summary>
    public static PlayMessage? FromBinary(byte[]? msg, int count)
    {
        if (msg is null || count < 2 || msg.Length < 2)
        {
            return null;
        }

        count = Math.Min(count, msg.Length);
        var m = TypeToMessage((PlayMsgType)msg[0]);
        if (m is null)
        {
            return null;
        }

        m.requestId = msg[1];
        try
        {
            m.FromNetMsgBinary(msg, count);
            return m;
        }
#pragma warning disable CA1031 // Conversion failures are logged and dropped at this boundary.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>A one-line summary for log lines.</summary>
    public override string ToString() => _messageType.ToString();

    /// <summary>UTF-8 text of bytes 2 .. count-1.</summary>
    private protected static string PayloadText(byte[] msg, int count) =>
        count <= 2 ? string.Empty : Encoding.UTF8.GetString(msg, 2, count - 2);
}
