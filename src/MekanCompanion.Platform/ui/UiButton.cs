using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// A button: a rounded fill or a sprite, tinted by its state (normal, hover, pressed, disabled),
/// with an optional label (its first text child). <see cref="Clicked"/> fires when a press that
/// began on the button is released over it; <see cref="PressChanged"/> reports the press going
/// down and coming up wherever it is released, for controls that act while held.
/// </summary>
public class UiButton : UiControl
{
    public UiButton(string name = "", string? label = null)
        : base(name)
    {
        Color = Rgba.FromHex(0x2F6FD6);
        if (label is not null)
        {
            SetLabel(label);
        }
    }

    /// <summary>A press released over the button.</summary>
    public event Action? Clicked;

    /// <summary>True when a press goes down on the button, false when it ends (released anywhere, or cut short).</summary>
    public event Action<bool>? PressChanged;

    /// <summary>The button's picture, or null for a rounded fill of its colour.</summary>
    public string? Sprite { get; set; }

    public float CornerRadius { get; set; } = 16f;

    public Rgba? OutlineColor { get; set; }

    public float OutlineThickness { get; set; } = 3f;

    /// <summary>Tint of the resting look, multiplied with <see cref="UiElement.Color"/>.</summary>
    public Rgba NormalTint { get; set; } = Rgba.White;

    public Rgba HoverTint { get; set; } = new(230, 230, 230);

    public Rgba PressedTint { get; set; } = new(190, 190, 190);

    public Rgba DisabledTint { get; set; } = new(170, 170, 170, 140);

    /// <summary>The label: the first text among the children, if any.</summary>
    public UiText? Label
    {
        get
        {
            foreach (var c in Children)
            {
                if (c is UiText t)
                {
                    return t;
                }
            }

            return null;
        }
    }

    /// <summary>The tint the button shows now.</summary>
    public Rgba CurrentTint =>
        !Interactable ? DisabledTint :
        IsPressed && IsHovered ? PressedTint :
        IsHovered && !IsPressed ? HoverTint :
        NormalTint;

    protected override bool DrawsSelf => true;

    protected override float ChildAlpha => Interactable ? 1f : DisabledTint.A / 255f;

    /// <summary>Sets the label's text, making a centred label that fills the button when there is none.</summary>
    public UiText SetLabel(string text, float fontSize = 40f)
    {
        if (Label is { } existing)
        {
            existing.Text = text;
            return existing;
        }

        var label = new UiText("Label", text, fontSize)
        {
            Align = TextAlign.Center,
            VerticalAlign = TextVerticalAlign.Middle,
        };
        label.Stretch(8f);
        return Add(label);
    }

    /// <summary>Clicks the button from code, as a tap would, if it is interactable.</summary>
    public void Click()
    {
        if (Interactable)
        {
            Clicked?.Invoke();
        }
    }

    protected internal override void OnPointerDown(Vector2 canvasPoint) => PressChanged?.Invoke(true);

    protected internal override void OnPointerUp(Vector2 canvasPoint, bool inside)
    {
        PressChanged?.Invoke(false);
        if (inside)
        {
            Click();
        }
    }

    protected internal override void OnPointerCancel() => PressChanged?.Invoke(false);

    protected override void OnDraw(UiPainter painter)
    {
        var t = CurrentTint;
        var tint = painter.Fade(Color.Tint(t));
        var r = painter.Rect;
        var radius = CornerRadius * painter.ScaleY;
        if (Sprite is null || !painter.DrawSprite(Sprite, r, tint))
        {
            painter.FillRoundedRect(r, radius, tint);
        }

        if (OutlineColor is { } outline)
        {
            painter.StrokeRoundedRect(r, radius, OutlineThickness * painter.ScaleY, painter.Fade(outline.Tint(t)));
        }
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        Clicked = null;
        PressChanged = null;
    }
}
