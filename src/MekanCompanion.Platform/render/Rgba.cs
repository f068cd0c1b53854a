namespace MekanCompanion.Platform.Render;

/// <summary>A colour with alpha, 8 bits a channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba White => new(255, 255, 255);

    public static Rgba Black => new(0, 0, 0);

    public static Rgba Transparent => new(0, 0, 0, 0);

    /// <summary>The same colour with its alpha multiplied by <paramref name="alpha"/> in [0, 1].</summary>
    public Rgba Fade(float alpha) => this with { A = (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255) };

    /// <summary>Channel-wise product, as a tint applies to a picture.</summary>
    public Rgba Tint(Rgba t) => new((byte)(R * t.R / 255), (byte)(G * t.G / 255), (byte)(B * t.B / 255), (byte)(A * t.A / 255));

    /// <summary>Linear blend towards <paramref name="other"/> by <paramref name="t"/> in [0, 1].</summary>
    public Rgba Lerp(Rgba other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(
            (byte)MathF.Round(R + ((other.R - R) * t)),
            (byte)MathF.Round(G + ((other.G - G) * t)),
            (byte)MathF.Round(B + ((other.B - B) * t)),
            (byte)MathF.Round(A + ((other.A - A) * t)));
    }

    /// <summary>From a 0xRRGGBB value.</summary>
    public static Rgba FromHex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
