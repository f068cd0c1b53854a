namespace MekanCompanion.Platform;

/// <summary>The user interface as the frame loop sees it: it takes the frame's input, then draws.</summary>
public interface IUiLayer
{
    void HandleInput(InputState input);

    void Draw();
}
