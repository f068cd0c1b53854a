using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// A horizontal slider: a value in [<see cref="MinValue"/>, <see cref="MaxValue"/>] set by pressing
/// on the track and dragging. <see cref="ValueChanged"/> fires whenever the value changes, by the
/// pointer or by code; <see cref="SetValueWithoutNotify"/> changes it quietly.
/// </summary>
public class UiSlider : UiControl
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public UiSlider(string name = "")
        : base(name) => Color = new Rgba(70, 78, 96);

    public event Action<float>? ValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Value = this.value;
        }
    }

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => value;
        set
        {
            var v = Constrain(value);
            if (v != this.value)
            {
                this.value = v;
                ValueChanged?.Invoke(v);
            }
        }
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    public Rgba FillColor { get; set; } = Rgba.FromHex(0x2F6FD6);

    public Rgba HandleColor { get; set; } = Rgba.White;

    /// <summary>The handle's diameter in canvas units; the handle's centre travels the track inset by half of it.</summary>
    public float HandleSize { get; set; } = 44f;

    /// <summary>The track's thickness in canvas units.</summary>
    public float TrackThickness { get; set; } = 14f;

    protected override bool DrawsSelf => true;

    public void SetValueWithoutNotify(float v) => value = Constrain(v);

    protected internal override void OnPointerDown(Vector2 canvasPoint) => Follow(canvasPoint);

    protected internal override void OnPointerDrag(Vector2 canvasPoint) => Follow(canvasPoint);

    protected internal override void OnPointerUp(Vector2 canvasPoint, bool inside) => Follow(canvasPoint);

    protected override void OnDraw(UiPainter painter)
    {
        var r = painter.Rect;
        var dim = Interactable ? 1f : 0.5f;
        var handle = Math.Min(HandleSize * painter.ScaleY, r.Height);
        var track = Math.Min(TrackThickness * painter.ScaleY, r.Height);
        var left = r.X + (handle / 2f);
        var travel = Math.Max(0f, r.Width - handle);
        var cy = r.Y + (r.Height / 2f);
        var trackRect = new RectF(left, cy - (track / 2f), travel, track);
        painter.FillRoundedRect(trackRect, track / 2f, painter.Fade(Color).Fade(dim));
        var hx = left + (travel * NormalizedValue);
        painter.FillRoundedRect(trackRect with { Width = hx - left }, track / 2f, painter.Fade(FillColor).Fade(dim));
        var look = IsPressed ? HandleColor.Tint(new Rgba(220, 220, 220)) : HandleColor;
        painter.Renderer.FillCircle(new Vector2(hx, cy), handle / 2f, painter.Fade(look).Fade(dim));
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        ValueChanged = null;
    }

    private void Follow(Vector2 canvasPoint)
    {
        var local = CanvasToLocal(canvasPoint);
        var r = Rect;
        var handle = Math.Min(HandleSize, r.Height);
        var travel = r.Width - handle;
        NormalizedValue = travel <= 0f ? 0f : (local.X - r.X - (handle / 2f)) / travel;
    }

    private float Constrain(float v)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }
}
