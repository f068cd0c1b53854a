using System.Numerics;

namespace MekanCompanion.Platform.Render;

/// <summary>An axis-aligned rectangle: top-left corner, width and height, y growing downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    /// <summary>This rectangle shrunk by <paramref name="by"/> on every side.</summary>
    public RectF Inset(float by) => new(X + by, Y + by, Width - (2 * by), Height - (2 * by));

    public static RectF FromCenter(Vector2 center, float width, float height) =>
        new(center.X - (width / 2), center.Y - (height / 2), width, height);
}
