namespace MekanCompanion.Quib;

/// <summary>The screen side of the quib's effects: shows a picture and removes it after a while.</summary>
public interface IQuibEffectView
{
    /// <summary>
    /// Shows one <paramref name="effect"/> picture at height <paramref name="y"/> (null keeps the
    /// template's own place), upside down when asked, and removes it after <paramref name="lifetime"/> seconds.
    /// </summary>
    void Show(QuibEffect effect, float? y, bool upsideDown, float lifetime);
}
