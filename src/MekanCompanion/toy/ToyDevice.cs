using System.Numerics;
using MekanCompanion.Platform;

namespace MekanCompanion.Toy;

/// <summary>
/// The encoder of the toy frame protocol: one per connected toy, one operation per command. Each
/// command patches its shared template (<see cref="ToyDevice"/>.Templates) and hands it to the
/// connection in one send; nothing waits for an answer. The connection must have copied or sent the
/// bytes before its send returns, because the next command patches the same array. Frame thread only.
/// </summary>
public partial class ToyDevice : BTBLEDevice
{
    public const byte METHOD_GET_WITHOUT_PAYLOAD = 0x20;
    public const byte METHOD_SET_WITH_PAYLOAD = 0x42;
    public const byte METHOD_OBS_WITHOUT_PAYLOAD = 0xA0;
    public const byte PROTO_RESP_GET_WITH_PAYLOAD = 0x32;
    public const byte PROTO_RESP_OBS_WITH_PAYLOAD = 0xB2;
    public const byte PROTO_RESP_FLAG = 0x10;
    public const byte PROTO_RESPONSE_CODE_OK = 0x45;
    public const byte CBOR_BYTE_ARRAY = 0x40;
    public const byte PROTOCOL_VERSION = 0x20;

    /// <summary>Metres per second squared per accelerometer count: the single-precision 9.81 / 4096.</summary>
    public const float TOY_ACCEL_SCALAR = 0.002395019633695483f;

    public const int DATA_UPLOAD_ACTIVITY = 1;
    public const int DATA_UPLOAD_EMOJI = 2;
    public const int DATA_UPLOAD_MEETUP = 3;
    public const int DATA_UPLOAD_FRIEND_MSG = 4;
    public const int DATA_UPLOAD_FRIEND_REQ = 5;
    public const int DATA_UPLOAD_LOCATION = 6;
    public const int DATA_UPLOAD_GIFT = 7;

    private const byte SEQ_START = 0;
    private const byte SEQ_STOP = 1;
    private const byte SEQ_EXECUTE = 2;

    // The pairing GUID's wire form is built here rather than in a fresh array per pairing.
    private static readonly byte[] guidBytes = new byte[16];

    /// <summary>This device's challenge response: [4] 0x44, [5] the challenge code, [6..13] the response value.</summary>
    public readonly byte[] chlngRespMessage =
        [0x2D, 0x42, 0x0F, 0x4A, 0x44, (byte)BLEMessageType.BLEMT_Challenge, .. new byte[8]];

    public override void setLED(int r, int g, int b)
    {
        rgbMessage[5] = (byte)r;
        rgbMessage[6] = (byte)g;
        rgbMessage[7] = (byte)b;
        Send(rgbMessage);
    }

    /// <summary>Sets the red byte of the colour frame only; green and blue stay as the last colour left them.</summary>
    public void setLED(int v)
    {
        rgbMessage[5] = (byte)v;
        Send(rgbMessage);
    }

    /// <summary>Drives motor 0 with no ramp.</summary>
    public override void setMotor(int strength) => setMotor((byte)strength, 0, 0);

    public void setMotor(byte strength, int ramp, byte motorId)
    {
        motorMessage[4] = motorId;
        motorMessage[5] = strength;
        Put16(motorMessage, 6, ramp);
        Send(motorMessage);
    }

    /// <summary>Drives a motor that stops by itself after <paramref name="kill"/> ms (0: runs until told).</summary>
    public void setMotor(byte strength, int ramp, int kill, byte motorId, bool reverse)
    {
        motorMessageLong[4] = (byte)(motorId | (reverse ? 0x80 : 0));
        motorMessageLong[5] = strength;
        Put16(motorMessageLong, 6, ramp);
        Put16(motorMessageLong, 8, kill);
        Send(motorMessageLong);
    }

    /// <summary>Streams IMU samples at 50 a second, or stops them.</summary>
    public override void enableAccel(bool enable) => enableAccel(enable ? (byte)50 : (byte)0);

    /// <summary>Streams IMU samples at <paramref name="rate"/>; 0 stops them.</summary>
    public void enableAccel(byte rate)
    {
        if (rate != 0)
        {
            Send(obsAccel);
        }

        accelMessage[4] = rate;
        Send(accelMessage);
        curShake = 0;
    }

    /// <summary>Plays a sound. The volume is not clamped: only its low six bits are sent.</summary>
    public void playOneAudio(byte id, byte volume)
    {
        audioPlayMessage[4] = (byte)(volume & 0x3F);
        audioPlayMessage[9] = id;
        if (Log.MinimumLevel <= LogLevel.Info)
        {
            Log.Info("Playing audio: " + audioPlayMessage[4] + "," + audioPlayMessage[9]);
        }

        Send(audioPlayMessage);
    }

    public void setAudioVolume(byte volume)
    {
        audioVolumeMessage[4] = (byte)((audioVolumeMessage[4] & 0xC0) | Math.Min(volume, (byte)63));
        Send(audioVolumeMessage);
    }

    public void flash(int onTime, int offTime, byte count, byte onR, byte onG, byte onB, byte offR, byte offG, byte offB)
    {
        Put16(flashMessage, 6, onTime);
        Put16(flashMessage, 8, offTime);
        flashMessage[10] = count;
        PutColour(flashMessage, 11, onR, onG, onB);
        PutColour(flashMessage, 14, offR, offG, offB);
        Send(flashMessage);
    }

    public void flashMono(int onTime, int offTime, byte count, byte onV, byte offV)
    {
        Put16(flashMonoMsg, 6, onTime);
        Put16(flashMonoMsg, 8, offTime);
        flashMonoMsg[10] = count;
        flashMonoMsg[11] = onV;
        flashMonoMsg[12] = offV;
        Send(flashMonoMsg);
    }

    public void fade(int time, byte onR, byte onG, byte onB)
    {
        Put16(fadeMessage, 6, time);
        PutColour(fadeMessage, 8, onR, onG, onB);
        Send(fadeMessage);
    }

    public void fadeMono(int time, byte onV)
    {
        Put16(fadeMonoMsg, 6, time);
        fadeMonoMsg[8] = onV;
        Send(fadeMonoMsg);
    }

    public void crossFade(int onTime, byte count, byte onR, byte onG, byte onB, byte offR, byte offG, byte offB)
    {
        Put16(crossMessage, 6, onTime);
        crossMessage[8] = count;
        PutColour(crossMessage, 9, onR, onG, onB);
        PutColour(crossMessage, 12, offR, offG, offB);
        Send(crossMessage);
    }

    public void crossFadeMono(int onTime, byte count, byte onV, byte offV)
    {
        Put16(crossMonoMsg, 6, onTime);
        crossMonoMsg[8] = count;
        crossMonoMsg[9] = onV;
        crossMonoMsg[10] = offV;
        Send(crossMonoMsg);
    }

    /// <summary>Starts or stops the toy's effect sequence <paramref name="id"/> (not 0).</summary>
    public void effectSeq(byte id, bool start) => SendSequence(id, start ? SEQ_START : SEQ_STOP);

    /// <summary>Runs the toy's effect sequence <paramref name="id"/> (not 0).</summary>
    public void execSeq(byte id) => SendSequence(id, SEQ_EXECUTE);

    public void wait(int millis)
    {
        Put16(waitMessage, 4, millis);
        Send(waitMessage);
    }

    /// <summary>Has the toy react to a device of this brand, family and 12-bit character; ids 1..63.</summary>
    public void setToyDevResp(byte id, byte brand, byte family, int character)
    {
        if (id is < 1 or > 63)
        {
            Log.Error("Invalid sequence id: " + id);
            return;
        }

        devRspMessage[4] = id;
        devRspMessage[7] = brand;
        devRspMessage[8] = (byte)((family << 4) | ((character >> 8) & 0x0F));
        devRspMessage[9] = (byte)character;
        Send(devRspMessage);
    }

    /// <summary>Has the toy react to a packlet that starts with <paramref name="matchBytes"/> (0..7 bytes).</summary>
    public void setDeviceResp(byte id, byte packletType, byte[]? matchBytes)
    {
        if (matchBytes is null || matchBytes.Length >= 8)
        {
            Log.Error("Invalid matchBytes parameter");
            return;
        }

        var n = matchBytes.Length;
        var frame = new byte[n + 6];
        frame[0] = (byte)(PROTOCOL_VERSION | (n + 5));
        frame[1] = METHOD_SET_WITH_PAYLOAD;
        frame[2] = (byte)BLEMessageType.BLEMT_SetDevResp;
        frame[3] = (byte)(CBOR_BYTE_ARRAY | (n + 2));
        frame[4] = id;
        frame[5] = packletType;
        matchBytes.CopyTo(frame, 6);
        Send(frame);
    }

    public void ping(bool useAlt) => Send(useAlt ? altPingMessage : pingMessage);

    public void battery() => Send(batteryMessage);

    public void attachment() => Send(attachmentMessage);

    public void uploadRequest() => Send(uploadReqMessage);

    /// <summary>Pairs the toy with this app's identity (<see cref="BTDevice.PairingGUID"/>).</summary>
    public void playPaired(byte flags)
    {
        var guid = PairingGUID;
        if (Log.MinimumLevel <= LogLevel.Info)
        {
            Log.Info("Pairing with GUID: " + guid);
        }

        // Little-endian groups: the platform's standard 16-byte form; it always fits 16 bytes.
        _ = guid.TryWriteBytes(guidBytes);
        playPaired(flags, guidBytes);
    }

    /// <summary>Pairs the toy with <paramref name="guid"/> (16 bytes) and marks the connection paired.</summary>
    public void playPaired(byte flags, byte[]? guid)
    {
        if (guid is null || guid.Length != 16)
        {
            Log.Error("invalid guid");
            return;
        }

        pairingMessage[2] = (byte)((byte)BLEMessageType.BLEMT_PlayPaired | flags);
        guid.CopyTo(pairingMessage, 4);
        Send(pairingMessage);
        if (c is not null)
        {
            c.Paired = true;
        }
    }

    public void sendControlMessage(byte msg)
    {
        controlMessage[5] = msg;
        Send(controlMessage);
    }

    public void softReboot() => sendControlMessage(1);

    public void batteryMode(bool enter) => sendControlMessage(enter ? (byte)2 : (byte)3);

    public void flashTest() => sendControlMessage(4);

    /// <summary>
    /// Packs up to six 12-bit parts into the nine payload bytes, two parts to three bytes
    /// (A11..A4, A3..A0 B11..B8, B7..B0); further parts are ignored.
    /// </summary>
    public void setFriendMessage(short[]? msgParts)
    {
        const int first = 4;
        const int last = 12;
        Array.Clear(friendMsgMessage, first, last - first + 1);
        var k = first;
        var firstOfPair = true;
        foreach (var part in msgParts ?? [])
        {
            if (k > last)
            {
                break;
            }

            var v = (ushort)part;
            if (firstOfPair)
            {
                friendMsgMessage[k] = (byte)(v >> 4);
                friendMsgMessage[k + 1] = (byte)((v & 0x0F) << 4);
                k += 1;
            }
            else
            {
                friendMsgMessage[k] |= (byte)((v >> 8) & 0x0F);
                friendMsgMessage[k + 1] = (byte)v;
                k += 2;
            }

            firstOfPair = !firstOfPair;
        }

        Send(friendMsgMessage);
    }

    /// <summary>Answers as a toy would with an IMU sample: counts of <see cref="TOY_ACCEL_SCALAR"/> and hundredths of a degree.</summary>
    public void imuResponse(Quaternion attitude, Vector3 accel)
    {
        Put16(imuResponseMessage, 5, (int)(accel.X / TOY_ACCEL_SCALAR));
        Put16(imuResponseMessage, 7, (int)(accel.Y / TOY_ACCEL_SCALAR));
        Put16(imuResponseMessage, 9, (int)(accel.Z / TOY_ACCEL_SCALAR));
        var (x, y, z) = ToyEuler.ToDegreesPrecise(attitude);
        Put16(imuResponseMessage, 11, (int)(x * 100));
        Put16(imuResponseMessage, 13, (int)(y * 100));
        Put16(imuResponseMessage, 15, (int)(z * 100));
        Send(imuResponseMessage);
    }

    public void buttonResponse(bool press, byte id)
    {
        buttonResponseMessage[5] = press ? (byte)1 : (byte)0;
        buttonResponseMessage[6] = id;
        Send(buttonResponseMessage);
    }

    public void voiceCommandResponse(byte id)
    {
        voiceCommandResponseMessage[5] = 1;
        voiceCommandResponseMessage[6] = id;
        Send(voiceCommandResponseMessage);
    }

    public void dPadResponse(bool touching, byte x, byte y)
    {
        dPadResponseMessage[5] = touching ? (byte)1 : (byte)0;
        dPadResponseMessage[6] = x;
        dPadResponseMessage[7] = y;
        Send(dPadResponseMessage);
    }

    private static void Put16(byte[] frame, int offset, int value)
    {
        frame[offset] = (byte)(value >> 8);
        frame[offset + 1] = (byte)value;
    }

    private static void PutColour(byte[] frame, int offset, byte r, byte g, byte b)
    {
        frame[offset] = r;
        frame[offset + 1] = g;
        frame[offset + 2] = b;
    }

    private void SendSequence(byte id, byte mode)
    {
        if (id == 0)
        {
            Log.Error("Invalid sequence id: " + id);
            return;
        }

        sequenceMessage[4] = id;
        sequenceMessage[5] = mode;
        Send(sequenceMessage);
    }

    private void Send(byte[] frame) => c?.sendPacket(frame, 0);
}
