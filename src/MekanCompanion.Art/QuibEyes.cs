namespace MekanCompanion.Art;

/// <summary>How the quib's eyes look.</summary>
public enum QuibEyes
{
    Open,
    Happy,
    Closed,
    Dizzy,
    Wide,
}
