/*
 * Compares ways of handing messages to a single consumer, which is the benchmark's own thread.
 * With no producers, each method puts in and takes out one message at a time. Otherwise it passes
 * its write function to Release, which wakes the waiting threads, and then spins until it has
 * taken a full round. The producer threads live from Setup to Cleanup, so starting them is not
 * measured.
 */
using System.Collections.Concurrent;
using System.Threading.Channels;
using BenchmarkDotNet.Attributes;
using MekanCompanion.Core;

namespace MekanCompanion.Benchmarks;

/// <summary>
/// A node's play queue against a bounded channel of the same capacity (the baseline), an unbounded
/// channel and a concurrent queue: one message through per operation, on one thread (Producers = 0)
/// and with 1 or 4 transport threads producing while the frame thread consumes. The bounded
/// contenders refuse when full and their producers retry, as a transport's would not.
/// </summary>
[MemoryDiagnoser]
public class PlayQueueBenchmarks
{
    private const int Rounds = 100_000;

    private readonly PlayMessage message = new OpaqueBinaryMessage([0x81, 0x00, 0x05]);
    private readonly PlayQueue queue = new(PlayNode.QUEUE_SLOTS);
    /// <summary>
    /// Wait mode makes TryWrite return false when the channel is full; the drop modes would return
    /// true and lose messages, leaving the consumer waiting for a full round.
    /// </summary>
    private readonly Channel<PlayMessage> bounded = Channel.CreateBounded<PlayMessage>(
        new BoundedChannelOptions(PlayNode.QUEUE_SLOTS - 1) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private readonly Channel<PlayMessage> unbounded = Channel.CreateUnbounded<PlayMessage>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentQueue<PlayMessage> concurrent = new();
    private readonly List<Thread> producers = [];
    private readonly SemaphoreSlim go = new(0);
    private volatile Func<bool>? produce;
    private volatile bool stopping;

    /// <summary>
    /// Nonzero counts must divide Rounds exactly: 4 producers write 25,000 each, but 3 would write
    /// 99,999 in all and the consumer would never finish.
    /// </summary>
    [Params(0, 1, 4)]
    public int Producers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        for (var p = 0; p < Producers; p++)
        {
            var t = new Thread(ProducerLoop) { IsBackground = true, Name = "producer" };
            t.Start();
            producers.Add(t);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Set before the permits are released, so that each woken thread sees it and leaves
        // instead of starting another share.
        stopping = true;
        // Release throws when given zero, which is the count when no producers were started.
        if (producers.Count > 0)
        {
            go.Release(producers.Count);
        }

        // The threads must be gone before the semaphore they wait on is disposed.
        producers.ForEach(t => t.Join());
        go.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Rounds)]
    public PlayMessage? PlayQueue()
    {
        if (Producers == 0)
        {
            for (var i = 0; i < Rounds; i++)
            {
                queue.enqueue(message);
                queue.dequeue();
            }

            return message;
        }

        Release(() => queue.enqueue(message));
        var spin = default(SpinWait);
        for (var i = 0; i < Rounds; i++)
        {
            // With only one consumer, a queue seen as not empty cannot be emptied by another
            // thread before the dequeue below.
            while (queue.empty)
            {
                // The -1 turns off SpinWait's one-millisecond sleeps, which would swamp the cost
                // of a message.
                spin.SpinOnce(-1);
            }

            queue.dequeue();
        }

        return message;
    }

    [Benchmark(OperationsPerInvoke = Rounds, Baseline = true)]
    public PlayMessage? BoundedChannel() => Run(bounded);

    [Benchmark(OperationsPerInvoke = Rounds)]
    public PlayMessage? UnboundedChannel() => Run(unbounded);

    [Benchmark(OperationsPerInvoke = Rounds)]
    public PlayMessage? ConcurrentQueue()
    {
        PlayMessage? last = null;
        if (Producers == 0)
        {
            for (var i = 0; i < Rounds; i++)
            {
                concurrent.Enqueue(message);
                concurrent.TryDequeue(out last);
            }

            return last;
        }

        Release(() =>
        {
            // Enqueue never refuses, so the producer's retry loop always succeeds at the first
            // try.
            concurrent.Enqueue(message);
            return true;
        });
        var spin = default(SpinWait);
        for (var i = 0; i < Rounds; i++)
        {
            while (!concurrent.TryDequeue(out last))
            {
                spin.SpinOnce(-1);
            }
        }

        return last;
    }

    private PlayMessage? Run(Channel<PlayMessage> channel)
    {
        PlayMessage? last = null;
        var writer = channel.Writer;
        var reader = channel.Reader;
        if (Producers == 0)
        {
            for (var i = 0; i < Rounds; i++)
            {
                writer.TryWrite(message);
                reader.TryRead(out last);
            }

            return last;
        }

        Release(() => writer.TryWrite(message));
        var spin = default(SpinWait);
        for (var i = 0; i < Rounds; i++)
        {
            while (!reader.TryRead(out last))
            {
                spin.SpinOnce(-1);
            }
        }

        return last;
    }

    /// <summary>Starts the producers on one round: together they put in <see cref="Rounds"/> messages.</summary>
    private void Release(Func<bool> write)
    {
        // Must be set before the release, since a woken producer reads it at once. The last
        // round's shares are all written by now, because its consumer took every message before
        // returning.
        produce = write;
        go.Release(Producers);
    }

    private void ProducerLoop()
    {
        while (true)
        {
            go.Wait();
            if (stopping)
            {
                return;
            }

            var write = produce!;
            var spin = default(SpinWait);
            // One permit stands for one share. A quick thread may take two permits in a round, yet
            // the total stays the same.
            for (var i = 0; i < Rounds / Producers; i++)
            {
                while (!write())
                {
                    spin.SpinOnce(-1);
                }
            }
        }
    }
}
