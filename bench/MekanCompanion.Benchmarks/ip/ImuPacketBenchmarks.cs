using System.Buffers.Binary;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MekanCompanion.Core;
using MekanCompanion.Ip;
using MekanCompanion.Platform;

namespace MekanCompanion.Benchmarks;

/// <summary>
/// Attitude packets from a motion sensor's stream to the node's queue, a chunk of 48 at a time (within the node queue's room),
/// beside a baseline that finds the same packets and reads the same fields with BinaryPrimitives
/// into one reused message, in the same run. The connection makes one message per packet.
/// </summary>
[MemoryDiagnoser]
public class ImuPacketBenchmarks
{
    private const int Packets = 48;
    private const int PacketBytes = 5 + 40 + 1;

    private readonly List<PlayMessage> drained = new(Packets);
    private readonly ImuAttitudeMessage reused = new();
    private byte[] stream = null!;
    private IPImuConnection link = null!;
    private PlayQueue queue = null!;

    [GlobalSetup]
    public void Setup()
    {
        // As the app runs by default: info lines are not even formatted.
        Log.Sink = new DiscardingLogSink();
        Log.MinimumLevel = LogLevel.Warning;
        NetworkManager.ResetForTests();
        var host = new HeadlessHost(Path.GetTempPath());
        var manager = new NetworkManager();
        var node = new PlayNode { name = "Motion", nodeType = NodeType.NODE_LOCAL };
        manager.playNodes.Add(node);
        manager.bleProto.enabled = false;
        link = new IPImuConnection { Name = "Imu", nodeType = NodeType.NODE_LOCAL, inbound = true, ipAddress = "127.0.0.*" };
        manager.imuConnections.Add(link);
        host.Scene.Add(manager);
        host.Step();
        manager.addConnection(link, NodeType.NODE_LOCAL);
        queue = node.msgQ;

        stream = new byte[Packets * PacketBytes];
        for (var i = 0; i < Packets; i++)
        {
            var p = stream.AsSpan(i * PacketBytes, PacketBytes);
            p[0] = p[1] = 0xAE;
            p[2] = 40;
            p[3] = 0xAA;
            p[4] = IPImuConnection.ATTITUDE_MESSAGE;
            BinaryPrimitives.WriteSingleLittleEndian(p[5..], 0.1f * (i + 1));
            BinaryPrimitives.WriteSingleLittleEndian(p[(5 + 24)..], 1f);
            NetUtil.calcImuMsgCRC(p);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => NetworkManager.ResetForTests();

    /// <summary>Packets a second follow from the time per chunk.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Packets)]
    public float BinaryPrimitivesFromASpan()
    {
        var sum = 0f;
        var s = stream.AsSpan();
        var at = 0;
        while (at + 5 < s.Length)
        {
            if (s[at] != 0xAE || s[at + 1] != 0xAE)
            {
                at++;
                continue;
            }

            var n = s[at + 2];
            var payload = s.Slice(at + 5, n);
            reused.roll = BinaryPrimitives.ReadSingleLittleEndian(payload);
            reused.pitch = BinaryPrimitives.ReadSingleLittleEndian(payload[4..]);
            reused.yaw = BinaryPrimitives.ReadSingleLittleEndian(payload[8..]);
            reused.q = new Quaternion(
                BinaryPrimitives.ReadSingleLittleEndian(payload[28..]),
                BinaryPrimitives.ReadSingleLittleEndian(payload[32..]),
                BinaryPrimitives.ReadSingleLittleEndian(payload[36..]),
                BinaryPrimitives.ReadSingleLittleEndian(payload[24..]));
            sum += reused.roll;
            at += 5 + n + 1;
        }

        return sum;
    }

    [Benchmark(OperationsPerInvoke = Packets)]
    public int ImuConnection()
    {
        link.gotBytes(stream, stream.Length);
        drained.Clear();
        return queue.dequeueAll(drained);
    }
}
