using System.Threading.Channels;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using MekanCompanion.Core;

namespace MekanCompanion.Benchmarks;

/// <summary>
/// A node's play queue against a bounded channel of the same capacity: one enqueue and one
/// dequeue per operation, on one thread and with a transport thread producing while the frame
/// thread consumes.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class PlayQueueBenchmarks
{
    private const int Rounds = 100_000;

    private readonly PlayMessage message = new OpaqueBinaryMessage([0x81, 0x00, 0x05]);
    private readonly PlayQueue queue = new(PlayNode.QUEUE_SLOTS);
    private readonly Channel<PlayMessage> channel = Channel.CreateBounded<PlayMessage>(
        new BoundedChannelOptions(PlayNode.QUEUE_SLOTS - 1) { SingleReader = true, SingleWriter = true });

    private readonly SemaphoreSlim queueGo = new(0);
    private readonly SemaphoreSlim channelGo = new(0);
    private Thread? queueProducer;
    private Thread? channelProducer;
    private volatile bool stopping;

    [GlobalSetup]
    public void Setup()
    {
        queueProducer = StartProducer(queueGo, () =>
        {
            var spin = default(SpinWait);
            for (var i = 0; i < Rounds; i++)
            {
                while (!queue.enqueue(message))
                {
                    spin.SpinOnce(-1);
                }
            }
        });
        channelProducer = StartProducer(channelGo, () =>
        {
            var spin = default(SpinWait);
            var writer = channel.Writer;
            for (var i = 0; i < Rounds; i++)
            {
                while (!writer.TryWrite(message))
                {
                    spin.SpinOnce(-1);
                }
            }
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stopping = true;
        queueGo.Release();
        channelGo.Release();
        queueProducer?.Join();
        channelProducer?.Join();
        queueGo.Dispose();
        channelGo.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Rounds)]
    [BenchmarkCategory("single thread")]
    public PlayMessage QueueSingleThread()
    {
        var last = message;
        for (var i = 0; i < Rounds; i++)
        {
            queue.enqueue(message);
            last = queue.dequeue();
        }

        return last;
    }

    [Benchmark(OperationsPerInvoke = Rounds, Baseline = true)]
    [BenchmarkCategory("single thread")]
    public PlayMessage? ChannelSingleThread()
    {
        PlayMessage? last = null;
        var writer = channel.Writer;
        var reader = channel.Reader;
        for (var i = 0; i < Rounds; i++)
        {
            writer.TryWrite(message);
            reader.TryRead(out last);
        }

        return last;
    }

    [Benchmark(OperationsPerInvoke = Rounds)]
    [BenchmarkCategory("one producer")]
    public PlayMessage QueueOneProducer()
    {
        queueGo.Release();
        var last = message;
        var spin = default(SpinWait);
        for (var i = 0; i < Rounds; i++)
        {
            // Only this thread takes messages, so a queue seen non-empty stays so until the dequeue.
            while (queue.empty)
            {
                spin.SpinOnce(-1);
            }

            last = queue.dequeue();
        }

        return last;
    }

    [Benchmark(OperationsPerInvoke = Rounds, Baseline = true)]
    [BenchmarkCategory("one producer")]
    public PlayMessage? ChannelOneProducer()
    {
        channelGo.Release();
        PlayMessage? last = null;
        var spin = default(SpinWait);
        var reader = channel.Reader;
        for (var i = 0; i < Rounds; i++)
        {
            while (!reader.TryRead(out last))
            {
                spin.SpinOnce(-1);
            }
        }

        return last;
    }

    private Thread StartProducer(SemaphoreSlim go, Action round)
    {
        var t = new Thread(() =>
        {
            while (true)
            {
                go.Wait();
                if (stopping)
                {
                    return;
                }

                round();
            }
        })
        { IsBackground = true, Name = "producer" };
        t.Start();
        return t;
    }
}
