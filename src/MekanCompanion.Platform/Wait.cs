namespace MekanCompanion.Platform;

/// <summary>What a timed routine yields to say when it goes on.</summary>
public readonly record struct Wait(WaitKind Kind, float Seconds, Routine? Other)
{
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);

    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    public static Wait For(Routine other) => new(WaitKind.Routine, 0, other);
}
