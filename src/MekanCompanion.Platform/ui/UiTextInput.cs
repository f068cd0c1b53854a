using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// A one-line text field. A press on it gives it the keys (a press elsewhere takes them away);
/// while it has them, typed text is added at the end up to <see cref="CharacterLimit"/>, Backspace
/// removes the last character, Enter submits and lets go of the keys, Escape lets go without
/// submitting. Text wider than the field scrolls so its end stays in view.
/// </summary>
public class UiTextInput : UiControl
{
    private const float TextInset = 16f;
    private string text = string.Empty;
    private int characterLimit;

    public UiTextInput(string name = "", float fontSize = 40f)
        : base(name)
    {
        FontSize = fontSize;
        Color = new Rgba(250, 250, 252);
    }

    /// <summary>The text changed by typing (not when set from code).</summary>
    public event Action<string>? TextChanged;

    /// <summary>Enter was pressed; carries the text.</summary>
    public event Action<string>? Submitted;

    /// <summary>The field's text; setting it cuts it to the character limit.</summary>
    public string Text
    {
        get => text;
        set => text = Limit(value ?? string.Empty);
    }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            text = Limit(text);
        }
    }

    /// <summary>Which typed characters the field takes; null takes every printable one. Text set from code is not checked.</summary>
    public Func<char, bool>? AcceptsCharacter { get; set; }

    /// <summary>Shown, dimmed, while the field is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    public float FontSize { get; set; }

    public Rgba TextColor { get; set; } = new(20, 24, 32);

    public Rgba PlaceholderColor { get; set; } = new(120, 126, 140);

    public Rgba FocusOutlineColor { get; set; } = Rgba.FromHex(0x2F6FD6);

    public float CornerRadius { get; set; } = 10f;

    /// <summary>The field has the keys.</summary>
    public bool IsFocused { get; private set; }

    protected override bool DrawsSelf => true;

    internal void SetFocused(bool focused) => IsFocused = focused;

    internal void OnKeys(InputState input)
    {
        var changed = false;
        if (input.IsKeyDown(Key.Backspace) && text.Length > 0)
        {
            var cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text = text[..^cut];
            changed = true;
        }

        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var before = text;
            foreach (var ch in typed)
            {
                if (!char.IsControl(ch) && (AcceptsCharacter is null || AcceptsCharacter(ch)))
                {
                    text += ch;
                }
            }

            text = Limit(text);
            changed |= before != text;
        }

        if (changed)
        {
            TextChanged?.Invoke(text);
        }

        if (input.IsKeyDown(Key.Enter))
        {
            Root?.Focus(null);
            Submitted?.Invoke(text);
        }
        else if (input.IsKeyDown(Key.Escape))
        {
            Root?.Focus(null);
        }
    }

    protected override void OnInteractableChanged()
    {
        if (!Interactable && IsFocused)
        {
            Root?.Focus(null);
        }
    }

    protected override void OnDraw(UiPainter painter)
    {
        var r = painter.Rect;
        var radius = CornerRadius * painter.ScaleY;
        var dim = Interactable ? 1f : 0.5f;
        painter.FillRoundedRect(r, radius, painter.Fade(Color).Fade(dim));
        if (IsFocused)
        {
            painter.StrokeRoundedRect(r, radius, 3f * painter.ScaleY, painter.Fade(FocusOutlineColor));
        }

        var size = FontSize * painter.ScaleY;
        var pad = TextInset * painter.ScaleX;
        var inner = new RectF(r.X + pad, r.Y, Math.Max(0, r.Width - (2 * pad)), r.Height);
        var y = r.Y + ((r.Height - size) / 2f);
        if (text.Length == 0)
        {
            painter.DrawText(Placeholder, new Vector2(inner.X, y), size, painter.Fade(PlaceholderColor).Fade(dim));
            DrawCaret(painter, inner.X, y, size);
            return;
        }

        var width = painter.MeasureText(text, size).X;
        var x = width > inner.Width ? inner.Right - width : inner.X;
        painter.DrawClipped(inner, text, new Vector2(x, y), size, painter.Fade(TextColor).Fade(dim));
        DrawCaret(painter, Math.Min(x + width, inner.Right), y, size);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        TextChanged = null;
        Submitted = null;
        IsFocused = false;
    }

    private void DrawCaret(UiPainter painter, float x, float y, float size)
    {
        // Blinks twice a second on the frame clock.
        if (IsFocused && ((int)(Engine.Clock.Time * 2f) & 1) == 0)
        {
            painter.FillRect(new RectF(x + 2, y, Math.Max(2f, size / 16f), size), painter.Fade(TextColor));
        }
    }

    private string Limit(string value)
    {
        if (characterLimit <= 0 || value.Length <= characterLimit)
        {
            return value;
        }

        var cut = characterLimit;
        if (char.IsHighSurrogate(value[cut - 1]))
        {
            cut--;
        }

        return value[..cut];
    }
}
