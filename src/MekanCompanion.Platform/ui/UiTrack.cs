namespace MekanCompanion.Platform.Ui;

/// <summary>A row or column of a <see cref="UiGrid"/>: its kind and its units or share.</summary>
public readonly record struct UiTrack(UiTrackKind Kind, float Value)
{
    public static UiTrack Fixed(float units) => new(UiTrackKind.Fixed, units);

    /// <summary>A share of the free room; tracks of shares 1 and 2 split it one third to two thirds.</summary>
    public static UiTrack Fraction(float share = 1f) => new(UiTrackKind.Fraction, share);

    public static UiTrack Auto => new(UiTrackKind.Auto, 0f);

    /// <summary><paramref name="count"/> tracks alike.</summary>
    public static UiTrack[] Repeat(int count, UiTrack track) => Enumerable.Repeat(track, count).ToArray();
}
