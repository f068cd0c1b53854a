using System.Numerics;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// An element that takes the pointer: the interface gives it the press when the pointer goes down
/// on it (or on an element inside it) and keeps the press with it until the pointer is released.
/// </summary>
public abstract class UiControl : UiElement
{
    private bool interactable = true;

    protected UiControl(string name)
        : base(name) => ReceivesHits = true;

    /// <summary>A control that is not interactable still blocks hits but takes no press and shows its disabled look.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                OnInteractableChanged();
            }
        }
    }

    /// <summary>The pointer is over the control (and no other control holds the press).</summary>
    public bool IsHovered { get; private set; }

    /// <summary>The control holds the current press.</summary>
    public bool IsPressed { get; private set; }

    internal void SetHovered(bool hovered) => IsHovered = hovered;

    internal void SetPressed(bool pressed) => IsPressed = pressed;

    /// <summary>The pointer went down on the control; <paramref name="canvasPoint"/> in canvas units.</summary>
    protected internal virtual void OnPointerDown(Vector2 canvasPoint)
    {
    }

    /// <summary>The pointer moved (or stayed) while the control holds the press.</summary>
    protected internal virtual void OnPointerDrag(Vector2 canvasPoint)
    {
    }

    /// <summary>The press ended; <paramref name="inside"/> when the pointer was released over this control.</summary>
    protected internal virtual void OnPointerUp(Vector2 canvasPoint, bool inside)
    {
    }

    /// <summary>The press ended without a release: the control was hidden, removed or destroyed while held.</summary>
    protected internal virtual void OnPointerCancel()
    {
    }

    protected virtual void OnInteractableChanged()
    {
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        IsHovered = false;
        IsPressed = false;
    }
}
