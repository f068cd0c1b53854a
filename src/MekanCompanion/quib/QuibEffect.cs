namespace MekanCompanion.Quib;

/// <summary>The pictures a quib shows near its on-screen self.</summary>
public enum QuibEffect
{
    Heart,
    Sleep,
    Dizzy,
    Hungry,
}
