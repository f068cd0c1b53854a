namespace MekanCompanion.Playroom;

/// <summary>
/// Effect sequences stored on a toy: between a start and a stop of a sequence id the commands
/// are kept instead of run; executing the id plays them back in order, with wait steps pausing
/// the playback.
/// </summary>
internal sealed class EffectSequencer
{
    private readonly Dictionary<byte, List<byte[]>> stored = [];
    private List<byte[]>? recording;
    private List<byte[]>? playing;
    private int step;
    private float resumeAt;

    public bool Recording => recording is not null;

    public void Clear()
    {
        stored.Clear();
        recording = null;
        playing = null;
    }

    public void Begin(byte id)
    {
        recording = [];
        stored[id] = recording;
    }

    public void End(byte id)
    {
        if (stored.TryGetValue(id, out var seq) && ReferenceEquals(seq, recording))
        {
            recording = null;
        }
    }

    /// <summary>Starts playing sequence <paramref name="id"/>; false when there is none.</summary>
    public bool Start(byte id, float now)
    {
        if (!stored.TryGetValue(id, out var seq))
        {
            return false;
        }

        playing = seq;
        step = 0;
        resumeAt = now;
        return true;
    }

    public void Store(byte[] frame) => recording?.Add((byte[])frame.Clone());

    /// <summary>Runs the steps that are due by <paramref name="now"/>.</summary>
    public void Run(float now, Action<byte[]> execute)
    {
        while (playing is not null && now >= resumeAt)
        {
            if (step >= playing.Count)
            {
                playing = null;
                return;
            }

            var frame = playing[step++];
            if (IsWait(frame))
            {
                // Waits add up from when the previous one ended, not from when the tick came.
                resumeAt += ((frame[4] << 8) | frame[5]) / 1000f;
            }
            else
            {
                execute(frame);
            }
        }
    }

    private static bool IsWait(byte[] f) => f.Length == 6 && f[1] == ToyWire.MethodSet && f[2] == (byte)WireType.Wait;
}
