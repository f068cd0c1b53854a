using System.Numerics;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// What the stage remembers between frames to animate the toys: how far each mekan's wheels have
/// turned, and when each quib's gesture began (by the quib's own clock).
/// </summary>
public sealed class StageAnimator
{
    /// <summary>Wheel radius the roll is drawn for, metres.</summary>
    public const float WHEEL_RADIUS = 0.03f;

    private readonly Dictionary<VirtualMekan, (Vector2 Position, float Roll)> mekans = [];
    private readonly Dictionary<VirtualQuib, (QuibGesture Gesture, float Start)> gestures = [];

    /// <summary>Degrees the wheels of <paramref name="mekan"/> have turned so far.</summary>
    public float Roll(VirtualMekan mekan) => mekans.TryGetValue(mekan, out var s) ? s.Roll : 0f;

    /// <summary>The gesture a quib is in and the seconds since it began, or null.</summary>
    public (QuibGesture Gesture, float Elapsed)? Gesture(VirtualQuib quib) =>
        gestures.TryGetValue(quib, out var g) ? (g.Gesture, MathF.Max(0, quib.Time - g.Start)) : null;

    /// <summary>Follows the toys by one frame.</summary>
    public void Update(IReadOnlyList<NamedToy> toys)
    {
        ArgumentNullException.ThrowIfNull(toys);
        foreach (var t in toys)
        {
            if (t.Mekan is { } m)
            {
                var p = m.Position;
                var roll = 0f;
                if (mekans.TryGetValue(m, out var s))
                {
                    // Backwards driving rolls the wheels back.
                    var moved = p - s.Position;
                    var along = Vector2.Dot(moved, new Vector2(MathF.Cos(m.Heading), MathF.Sin(m.Heading)));
                    roll = s.Roll + (MathF.CopySign(moved.Length(), along) / WHEEL_RADIUS * (180f / MathF.PI));
                }

                mekans[m] = (p, roll % 360f);
            }
            else if (t.Quib is { } q)
            {
                var now = q.Gesture;
                if (now is null)
                {
                    gestures.Remove(q);
                }
                else if (!gestures.TryGetValue(q, out var g) || g.Gesture != now)
                {
                    gestures[q] = (now.Value, q.Time);
                }
            }
        }
    }
}
