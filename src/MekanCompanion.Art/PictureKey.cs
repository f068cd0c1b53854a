using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art;

/// <summary>
/// What a picture is painted from, for a renderer that keeps pictures to know it again before it
/// is painted: the painter's name, then every value the drawing depends on, except where it lands.
/// Equal keys must stand for equal pictures.
/// </summary>
public readonly struct PictureKey : IEquatable<PictureKey>
{
    private PictureKey(ulong value) => Value = value;

    public ulong Value { get; }

    public static PictureKey For(string painter) => new(Hash(MemoryMarshal.AsBytes(painter.AsSpan()), 0));

    public static bool operator ==(PictureKey left, PictureKey right) => left.Equals(right);

    public static bool operator !=(PictureKey left, PictureKey right) => !left.Equals(right);

    public PictureKey With(float value) => new(Hash(MemoryMarshal.AsBytes(new ReadOnlySpan<float>(in value)), Value));

    public PictureKey With(int value) => new(Hash(MemoryMarshal.AsBytes(new ReadOnlySpan<int>(in value)), Value));

    public PictureKey With(bool value) => With(value ? 1 : 0);

    public PictureKey With(Vector2 value) => With(value.X).With(value.Y);

    public PictureKey With(Rgba value) => With(value.R | (value.G << 8) | (value.B << 16) | (value.A << 24));

    /// <summary>A text, or none: its length first, so no run of texts reads as another.</summary>
    public PictureKey With(string? text) => text is null
        ? With(-1)
        : new(Hash(MemoryMarshal.AsBytes(text.AsSpan()), With(text.Length).Value));

    public bool Equals(PictureKey other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is PictureKey other && Equals(other);

    public override int GetHashCode() => Value.GetHashCode();

    private static ulong Hash(ReadOnlySpan<byte> bytes, ulong seed) => XxHash3.HashToUInt64(bytes, unchecked((long)seed));
}
