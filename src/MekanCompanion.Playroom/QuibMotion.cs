using System.Numerics;

namespace MekanCompanion.Playroom;

/// <summary>
/// A scripted movement of a quib: attitude (Euler degrees x, y, z) and the acceleration of the
/// hands that move it (world frame, m/s²), piecewise linear between keys. What the quib's
/// accelerometer reads follows from them: gravity's reaction plus that acceleration, seen from the
/// quib's own axes. Sitting flat it reads (0, 0, 9.81); head up, y ≈ −9.81; head down, y ≈ +9.81.
/// </summary>
internal sealed class QuibMotion
{
    public const float Gravity = 9.81f;

    private static readonly Vector3 Flat = Vector3.Zero;
    private static readonly Vector3 HeadUp = new(-90f, 0f, 0f);
    private static readonly Vector3 HeadDown = new(90f, 0f, 0f);

    private readonly (float At, Vector3 Euler, Vector3 Push)[] keys;

    private QuibMotion(QuibGesture gesture, int activity, params (float At, Vector3 Euler, Vector3 Push)[] keys)
    {
        Gesture = gesture;
        Activity = activity;
        this.keys = keys;
    }

    public QuibGesture Gesture { get; }

    /// <summary>Activity the quib counts for the whole movement.</summary>
    public int Activity { get; }

    public float Duration => keys[^1].At;

    public static QuibMotion For(QuibGesture gesture, float strength) => gesture switch
    {
        QuibGesture.Shake => Shake(strength),
        QuibGesture.Jump => Jump(strength),
        QuibGesture.Flip => Flip(),
        QuibGesture.Dive => Dive(strength),
        _ => throw new ArgumentOutOfRangeException(nameof(gesture), gesture, "Not a quib gesture."),
    };

    /// <summary>What the quib sits like when no one moves it.</summary>
    public static void AtRest(out Vector3 euler, out Vector3 accel)
    {
        euler = Flat;
        accel = new Vector3(0f, 0f, Gravity);
    }

    /// <summary>The attitude and the accelerometer reading <paramref name="t"/> seconds into the movement.</summary>
    public void Sample(float t, out Vector3 euler, out Vector3 accel)
    {
        var i = 1;
        while (i < keys.Length - 1 && keys[i].At < t)
        {
            i++;
        }

        var (a, b) = (keys[i - 1], keys[i]);
        var f = b.At > a.At ? Math.Clamp((t - a.At) / (b.At - a.At), 0f, 1f) : 1f;
        euler = Vector3.Lerp(a.Euler, b.Euler, f);
        var push = Vector3.Lerp(a.Push, b.Push, f);
        accel = Reading(euler, push);
    }

    /// <summary>The specific force in the quib's axes for an attitude applied z, then x, then y.</summary>
    public static Vector3 Reading(Vector3 eulerDegrees, Vector3 push)
    {
        var r = eulerDegrees * (MathF.PI / 180f);
        var q = Quaternion.Concatenate(
            Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitX, r.X)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.Y));
        return Vector3.Transform(new Vector3(0f, 0f, Gravity) + push, Quaternion.Inverse(q));
    }

    private static QuibMotion Shake(float s)
    {
        var keys = new (float, Vector3, Vector3)[13];
        keys[0] = (0f, Flat, Vector3.Zero);
        for (var i = 1; i < 12; i++)
        {
            keys[i] = (0.1f * i, Flat, new Vector3(i % 2 == 1 ? 18f * s : -18f * s, 0f, 0f));
        }

        keys[12] = (1.2f, Flat, Vector3.Zero);
        return new QuibMotion(QuibGesture.Shake, 2, keys);
    }

    private static QuibMotion Jump(float s)
    {
        var push = new Vector3(0f, 0f, 15f * s);
        var fall = new Vector3(0f, 0f, -Gravity);
        var land = new Vector3(0f, 0f, 12f);
        return new QuibMotion(
            QuibGesture.Jump,
            5,
            (0f, Flat, Vector3.Zero),
            (0.3f, HeadUp, Vector3.Zero),
            (0.9f, HeadUp, Vector3.Zero),
            (0.95f, HeadUp, push),
            (1.1f, HeadUp, push),
            (1.15f, HeadUp, fall),
            (1.45f, HeadUp, fall),
            (1.5f, HeadUp, land),
            (1.6f, HeadUp, Vector3.Zero),
            (2.1f, Flat, Vector3.Zero));
    }

    // Heels over head about x: up on its tail first, so the turn does not also read as a dive (head
    // down, then head up). It pauses a moment on each side so a slow stream still sees every one.
    private static QuibMotion Flip() => new(
        QuibGesture.Flip,
        8,
        (0f, Flat, Vector3.Zero),
        (0.2f, Flat, Vector3.Zero),
        (0.4f, new Vector3(-90f, 0f, 0f), Vector3.Zero),
        (0.5f, new Vector3(-90f, 0f, 0f), Vector3.Zero),
        (0.7f, new Vector3(-180f, 0f, 0f), Vector3.Zero),
        (0.8f, new Vector3(-180f, 0f, 0f), Vector3.Zero),
        (1.0f, new Vector3(-270f, 0f, 0f), Vector3.Zero),
        (1.1f, new Vector3(-270f, 0f, 0f), Vector3.Zero),
        (1.3f, new Vector3(-360f, 0f, 0f), Vector3.Zero));

    private static QuibMotion Dive(float s)
    {
        var toss = new Vector3(0f, 0f, 10f * s);
        var fall = new Vector3(0f, 0f, -Gravity);
        var land = new Vector3(0f, 0f, 12f);
        return new QuibMotion(
            QuibGesture.Dive,
            8,
            (0f, Flat, Vector3.Zero),
            (0.3f, HeadDown, Vector3.Zero),
            (0.9f, HeadDown, Vector3.Zero),
            (0.95f, HeadDown, toss),
            (1.05f, HeadDown, toss),
            (1.1f, HeadDown, fall),
            (1.4f, HeadDown, fall),
            (1.45f, HeadDown, land),
            (1.55f, HeadDown, land),
            (1.6f, HeadDown, Vector3.Zero),
            (2.1f, Flat, Vector3.Zero));
    }
}
