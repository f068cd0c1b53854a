using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// The play area seen from the front and a little above: a wall at the back, and the floor as a
/// trapezoid narrowing towards the wall. The viewer stands on the floor's +y side looking towards
/// −y, so +y comes nearer (down the stage) and +x goes to the viewer's left; turns keep their
/// sense, and a mekan facing +y faces the viewer.
/// </summary>
public readonly record struct StageGeometry(RectF Stage, float WallBottom)
{
    /// <summary>Share of the stage's height the back wall takes.</summary>
    public const float WALL_SHARE = 0.3f;

    public static StageGeometry For(RectF stage) => new(stage, stage.Y + MathF.Round(stage.Height * WALL_SHARE));

    public float FarY => WallBottom;

    public float NearY => Stage.Bottom;

    public float FarHalfWidth => Stage.Width * 0.37f;

    public float NearHalfWidth => Stage.Width * 0.5f;

    /// <summary>A floor point of depth <paramref name="depth"/> (0 back, 1 front) and side <paramref name="side"/> (−1 left edge, 1 right edge).</summary>
    public Vector2 Floor(float depth, float side) =>
        new(Stage.Center.X + (side * float.Lerp(FarHalfWidth, NearHalfWidth, depth)), float.Lerp(FarY, NearY, depth));

    /// <summary>
    /// Where a room position lands: the feet point and the depth. Toys are kept a margin inside
    /// the floor's edges so their pictures stay on the stage.
    /// </summary>
    public (Vector2 Feet, float Depth) Project(Vector2 room, Vector2 areaHalfSize)
    {
        var depth = Math.Clamp((room.Y + areaHalfSize.Y) / (2 * areaHalfSize.Y), 0f, 1f);
        var side = Math.Clamp(-room.X / areaHalfSize.X, -1f, 1f);
        var feet = Floor(float.Lerp(0.1f, 0.9f, depth), side * 0.8f);
        return (feet, depth);
    }

    /// <summary>A direction on the floor as it shows on the stage, for a heading in radians (anticlockwise from +x).</summary>
    public static Vector2 Direction(float heading) => new(-MathF.Cos(heading), MathF.Sin(heading) * 0.45f);
}
