namespace MekanCompanion.Art.Draw;

/// <summary>
/// Where a feature on a round head shows when the head has turned: a feature at an azimuth on
/// a surface of some radius lands at a horizontal offset and is squashed by how far it faces away.
/// </summary>
internal readonly record struct Facing(float X, float Squash)
{
    public bool Visible => Squash > 0.08f;

    public static Facing At(float yawDeg, float azimuthDeg, float radius)
    {
        var a = (yawDeg + azimuthDeg) * MathF.PI / 180f;
        return new(MathF.Sin(a) * radius, MathF.Cos(a));
    }

    /// <summary>
    /// The visible horizontal span of a band from <paramref name="fromDeg"/> to <paramref name="toDeg"/>
    /// of azimuth, or false when all of it faces away.
    /// </summary>
    public static bool Span(float yawDeg, float fromDeg, float toDeg, float radius, out float left, out float right)
    {
        var lo = MathF.Max(yawDeg + fromDeg, -85f);
        var hi = MathF.Min(yawDeg + toDeg, 85f);
        if (hi - lo < 4f)
        {
            // Not facing us from the front; try the band's wrap-around copy.
            lo = MathF.Max(yawDeg + fromDeg - 360f, -85f);
            hi = MathF.Min(yawDeg + toDeg - 360f, 85f);
            if (hi - lo < 4f)
            {
                lo = MathF.Max(yawDeg + fromDeg + 360f, -85f);
                hi = MathF.Min(yawDeg + toDeg + 360f, 85f);
            }
        }

        left = MathF.Sin(lo * MathF.PI / 180f) * radius;
        right = MathF.Sin(hi * MathF.PI / 180f) * radius;
        return hi - lo >= 4f;
    }
}
