namespace MekanCompanion.Platform.Ui;

/// <summary>
/// A 3D part model (a mekan's head or body) drawn into the element's rectangle. Showing and hiding
/// it is the element's shown flag. It is drawn upright: a turn of the element or its parents moves
/// it but does not tilt it; <see cref="Spin"/> turns the model about its own upright axis.
/// </summary>
public class UiPartModel : UiElement
{
    public UiPartModel(string name = "", string? model = null)
        : base(name) => Model = model;

    /// <summary>The model's name for the renderer, or null to draw nothing.</summary>
    public string? Model { get; set; }

    /// <summary>Turn about the model's upright axis, in degrees.</summary>
    public float Spin { get; set; }

    /// <summary>Degrees per second the model turns by itself while shown.</summary>
    public float SpinSpeed { get; set; }

    protected override bool DrawsSelf => true;

    protected override bool Ticks => true;

    protected override void Tick(float deltaSeconds)
    {
        if (SpinSpeed != 0f)
        {
            Spin = (Spin + (SpinSpeed * deltaSeconds)) % 360f;
        }
    }

    protected override void OnDraw(UiPainter painter)
    {
        if (Model is { Length: > 0 } model)
        {
            painter.DrawPartModel(model, Spin, painter.Fade(Color));
        }
    }
}
