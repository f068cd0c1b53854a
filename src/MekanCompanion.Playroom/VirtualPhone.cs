using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;
using MekanCompanion.Platform;

namespace MekanCompanion.Playroom;

/// <summary>
/// Another phone in the room: while the app advertises the UART service (under the wanted name,
/// or any name) it connects, subscribes to the app's notify characteristic, and can play the part
/// of a toy by writing the response frames a toy-playing phone sends (IMU with attitude, button,
/// voice command, d-pad) to the app's write characteristic.
/// </summary>
/// <remarks>The plugin's thread calls the central operations; the send operations are safe from any thread.</remarks>
public sealed class VirtualPhone(string address, string? wantedName = null) : IVirtualCentral
{
    private readonly ConcurrentQueue<byte[]> received = new();
    private volatile ICentralLink? link;
    private volatile bool willing = true;
    private volatile string? seenName;
    private volatile string? foundName;

    public string Address { get; } = address.ToUpperInvariant();

    /// <summary>Whether it connects when it finds the app; cleared, it stays away.</summary>
    public bool Willing
    {
        get => willing;
        set => willing = value;
    }

    public bool Connected => link is not null;

    /// <summary>The name the app advertised when this phone connected to it.</summary>
    public string? FoundName => foundName;

    /// <summary>Every value the app published to this phone, oldest first.</summary>
    public IReadOnlyList<byte[]> Received => [.. received];

    public bool WantsToConnect(string advertisedName, string serviceUuid)
    {
        seenName = advertisedName;
        return willing
            && string.Equals(serviceUuid, ToyWire.ServiceUuid, StringComparison.OrdinalIgnoreCase)
            && (wantedName is null || string.Equals(wantedName, advertisedName, StringComparison.Ordinal));
    }

    public void OnConnected(ICentralLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        this.link = link;
        foundName = seenName;
        link.Subscribe(ToyWire.NotifyCharacteristic);
        Log.Info("Playroom phone " + Address + ": connected to the app");
    }

    public void OnNotified(string characteristic, byte[] data)
    {
        if (data is not null)
        {
            received.Enqueue((byte[])data.Clone());
        }
    }

    public void OnDisconnected()
    {
        if (link is not null)
        {
            link = null;
            Log.Info("Playroom phone " + Address + ": link down");
        }
    }

    public void Tick(float seconds)
    {
    }

    /// <summary>Leaves the app's service.</summary>
    public void Leave() => link?.Disconnect();

    /// <summary>Writes raw bytes to the app; false when not connected.</summary>
    public bool Send(byte[] frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (link is not { } l)
        {
            return false;
        }

        l.Write(ToyWire.WriteCharacteristic, frame);
        return true;
    }

    /// <summary>
    /// The phone's motion as a toy's IMU answer: acceleration in m/s² as signed counts and Euler
    /// angles in hundredths of a degree in [0, 360), big-endian, truncated toward zero.
    /// </summary>
    public bool SendImu(Vector3 accel, Vector3 eulerDegrees)
    {
        var frame = Response(0x21, 12);
        var p = frame.AsSpan(5);
        BinaryPrimitives.WriteInt16BigEndian(p, Counts(accel.X));
        BinaryPrimitives.WriteInt16BigEndian(p[2..], Counts(accel.Y));
        BinaryPrimitives.WriteInt16BigEndian(p[4..], Counts(accel.Z));
        BinaryPrimitives.WriteUInt16BigEndian(p[6..], Hundredths(eulerDegrees.X));
        BinaryPrimitives.WriteUInt16BigEndian(p[8..], Hundredths(eulerDegrees.Y));
        BinaryPrimitives.WriteUInt16BigEndian(p[10..], Hundredths(eulerDegrees.Z));
        return Send(frame);
    }

    /// <summary>A button of the phone's on-screen toy: pressed (1) or not (0), then the id.</summary>
    public bool SendButton(bool pressed, byte id) => Send(Response(0x80, pressed ? (byte)1 : (byte)0, id));

    public bool SendVoiceCommand(byte id) => Send(Response(0xA0, 1, id));

    public bool SendDPad(bool touching, byte x, byte y) => Send(Response(0xA8, touching ? (byte)1 : (byte)0, x, y));

    private static byte[] Response(byte type, params byte[] payload)
    {
        var frame = Response(type, payload.Length);
        payload.CopyTo(frame, 5);
        return frame;
    }

    private static byte[] Response(byte type, int payloadLength)
    {
        var frame = new byte[5 + payloadLength];
        frame[0] = (byte)(ToyWire.HeaderBase | (frame.Length - 1));
        frame[1] = ToyWire.ResponseToObserve;
        frame[2] = type;
        frame[3] = ToyWire.ResponseOk;
        frame[4] = (byte)(ToyWire.PayloadHeaderBase | payloadLength);
        return frame;
    }

    private static short Counts(float metresPerSecond2) => unchecked((short)(int)(metresPerSecond2 / ToyWire.AccelScale));

    private static ushort Hundredths(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return (ushort)(int)(d * 100f);
    }
}
