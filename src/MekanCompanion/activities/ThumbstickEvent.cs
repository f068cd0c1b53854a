namespace MekanCompanion.Activities;

/// <summary>The thumbstick's change event: listeners get the stick's new x and y.</summary>
public sealed class ThumbstickEvent
{
    private Action<float, float>? listeners;

    public void AddListener(Action<float, float> listener) => listeners += listener;

    public void RemoveListener(Action<float, float> listener) => listeners -= listener;

    public void Invoke(float x, float y) => listeners?.Invoke(x, y);
}
