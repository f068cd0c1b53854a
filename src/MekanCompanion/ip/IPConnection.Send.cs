using System.Buffers.Binary;
using System.Net.Sockets;
using MekanCompanion.Core;
using MekanCompanion.Platform;

namespace MekanCompanion.Ip;

public partial class IPConnection
{
    /// <summary>Sends the message's binary form behind its two-byte length.</summary>
    public override bool sendPacket(PlayMessage data, byte flags)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            var payload = data.ToNetMsgBinary();
            if (payload.Length > short.MaxValue)
            {
                // The length field is signed 16-bit; a longer payload would corrupt the stream.
                Log.Error("sendPacket send error: a message of " + payload.Length + " bytes is longer than a frame can carry");
                return false;
            }

            var packet = new byte[payload.Length + LENGTH_SIZE];
            BinaryPrimitives.WriteInt16LittleEndian(packet, (short)payload.Length);
            payload.CopyTo(packet, LENGTH_SIZE);
            return sendPacket(packet, flags);
        }
        catch (NotImplementedException e)
        {
            Log.Error("sendPacket send error: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Sends the bytes as they are: by UDP on a UDP-only link or when asked for unreliable delivery
    /// and a side channel exists, otherwise on the TCP socket, behind anything still queued.
    /// </summary>
    public override bool sendPacket(byte[] data, byte flags)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (udpOnly || ((flags & NetworkManager.MSG_FLAG_UNRELIABLE) != 0 && udpSender is not null))
        {
            return SendDatagram(data);
        }

        if (!Connected)
        {
            return false;
        }

        lock (sendQueue)
        {
            if (sendQueue.Count > 0)
            {
                sendQueue.Add(data);
                stats.AddMessageOut();
                return true;
            }

            if (protocol?.debugNet == true)
            {
                Log.Info("Sending " + data.Length + " bytes to " + Name);
            }

            var handed = HandToSocket(data, atFront: false);
            if (handed)
            {
                stats.AddMessageOut();
            }

            return handed;
        }
    }

    /// <summary>Heartbeats and the send queue, every frame while connected.</summary>
    public virtual void takeTime()
    {
        if (!Connected)
        {
            return;
        }

        var dt = Engine.Clock.DeltaTime;
        hbInTimer += dt;
        hbOutTimer += dt;
        if (hbInTime > 0 && hbInTimer >= hbInTime)
        {
            hbInTimer = 0;
            if (resetOnHbTimeout)
            {
                Fail("Heartbeat time-out on " + Name + "; the link is reset", "Nothing arrived for " + hbInTime + " s, so the link was reset.");
                protocol?.reset(this);
                return;
            }
        }

        lock (sendQueue)
        {
            if (sendQueue.Count > 0)
            {
                var oldest = sendQueue[0];
                sendQueue.RemoveAt(0);
                HandToSocket(oldest, atFront: true);
                return;
            }
        }

        if (hbOutTime > 0 && hbOutTimer >= hbOutTime && hbMsg is not null)
        {
            sendPacket(hbMsg, NetworkManager.MSG_FLAG_RELIABLE | NetworkManager.MSG_FLAG_EVENT);
            hbOutTimer = 0;
        }
    }

    /// <summary>Number of byte arrays waiting for the socket.</summary>
    public int queuedSends
    {
        get
        {
            lock (sendQueue)
            {
                return sendQueue.Count;
            }
        }
    }

    // Under the send lock. A remainder the socket did not take waits in the queue: at its front
    // when it came from there, so the stream keeps its order.
    private bool HandToSocket(byte[] data, bool atFront)
    {
        var s = socket;
        if (s is null)
        {
            return false;
        }

        int sent;
        SocketError err;
        try
        {
            sent = s.Send(data, 0, data.Length, SocketFlags.None, out err);
        }
        catch (ObjectDisposedException)
        {
            return false;
        }

        if (err is not SocketError.Success and not SocketError.WouldBlock)
        {
            Fail("Connection send error: " + err, "Sending failed: " + err + ".");
            return false;
        }

        stats.AddBytesOut(sent);
        if (sent < data.Length)
        {
            sendQueue.Insert(atFront ? 0 : sendQueue.Count, data[sent..]);
            Log.Info("Unable to send all bytes at once!");
        }

        return true;
    }

    private bool SendDatagram(byte[] data)
    {
        var s = udpSender;
        var to = udpEndPoint;
        if (s is null || to is null)
        {
            // Nowhere to send: saying it went would hide the loss.
            return false;
        }

        try
        {
            s.SendTo(data, to);
            stats.AddBytesOut(data.Length);
            stats.AddMessageOut();
            return true;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Fail("Connection send error: " + e.Message, "Sending by UDP failed: " + e.Message);
            return false;
        }
    }
}
