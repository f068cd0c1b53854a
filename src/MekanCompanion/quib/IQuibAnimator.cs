namespace MekanCompanion.Quib;

/// <summary>The on-screen quib picture's animation parameters.</summary>
public interface IQuibAnimator
{
    void SetBool(string parameter, bool value);
}
