/*
 * Compares two decoders on one prepared stream, cut into segment-sized chunks that ignore frame
 * borders. GotBytes feeds the chunks to a connection kept between invocations, while the baseline
 * builds a new pipe each time and finds the frames in Decode. Both therefore have to carry a
 * partial frame from one chunk to the next.
 */
using System.Buffers;
using System.IO.Pipelines;
using BenchmarkDotNet.Attributes;
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.Benchmarks.Ip;

/// <summary>
/// Length-framing decode of a stream of many small messages, fed in chunks of one TCP segment:
/// the connection's <c>gotBytes</c> beside a straightforward System.IO.Pipelines reader with
/// <see cref="SequenceReader{T}"/> over the same bytes, both building the same messages and
/// handing them to the network manager.
/// </summary>
[MemoryDiagnoser]
public class FramingBenchmarks
{
    private const int Messages = 2000;
    private const int Segment = 1460;

    private readonly byte[] packet = new byte[FrameDecoder.BUFFER_SIZE];
    private BenchNetwork? net;
    private IPConnection? connection;
    private byte[] stream = [];
    private byte[][] chunks = [];

    [GlobalSetup]
    public void Setup()
    {
        net = new BenchNetwork();
        connection = new IPConnection { Name = "Bench", nodeType = NodeType.NODE_FIGURE, inbound = true };
        stream = BenchNetwork.Stream(Messages, "L255,0,16");
        // 2,000 frames of 13 bytes give 26,000 bytes in 18 chunks. The first holds 112 whole
        // frames and 4 bytes of the next. The last ends on a frame border, so nothing is left over
        // for the next invocation.
        chunks = [.. stream.Chunk(Segment)];
    }

    [GlobalCleanup]
    public void Cleanup() => net?.Dispose();

    [Benchmark(OperationsPerInvoke = Messages)]
    public void GotBytes()
    {
        foreach (var c in chunks)
        {
            connection!.gotBytes(c, c.Length);
        }
    }

    [Benchmark(OperationsPerInvoke = Messages, Baseline = true)]
    public void PipelinesSequenceReader()
    {
        // A zero threshold means a flush never waits for the reader; one thread does both jobs
        // here, so such a wait could not end.
        var pipe = new Pipe(new PipeOptions(pauseWriterThreshold: 0, useSynchronizationContext: false));
        foreach (var c in chunks)
        {
            pipe.Writer.Write(c);
            _ = pipe.Writer.FlushAsync();
            pipe.Reader.TryRead(out var result);
            var consumed = Decode(result.Buffer);
            // Frees the decoded frames and marks the rest as examined; the unconsumed tail comes
            // back at the front of the next read.
            pipe.Reader.AdvanceTo(consumed, result.Buffer.End);
        }

        pipe.Writer.Complete();
        pipe.Reader.Complete();
    }

    private SequencePosition Decode(ReadOnlySequence<byte> buffer)
    {
        var reader = new SequenceReader<byte>(buffer);
        while (true)
        {
            var start = reader.Position;
            if (!reader.TryReadLittleEndian(out short length) || reader.Remaining < length)
            {
                // Goes back to before the length prefix, so an incomplete frame is read again in
                // full once more bytes arrive.
                return start;
            }

            // A frame may span two pipe segments, so it is copied into one reused array; bytes
            // past its length are left from earlier frames.
            reader.UnreadSequence.Slice(0, length).CopyTo(packet);
            reader.Advance(length);
            if (length >= 2 && PlayMessage.FromBinary(packet, length) is { } m)
            {
                net!.Manager.msgReceived(connection!, m);
            }
        }
    }
}
