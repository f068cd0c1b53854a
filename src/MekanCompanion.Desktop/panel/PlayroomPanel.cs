using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// The playroom panel beside the app: the stage with the virtual toys as they are now, a row per
/// toy with its power switch (and for quibs the petting and gesture buttons), a row per device
/// (classic serial module, motion sensor: drag its picture to turn it) with its own switch, and a
/// log of the frames the selected toy has received. It is an interface of its own on the window's
/// share the host gives it, built once; each frame the host places it (<see cref="Update"/>), hands
/// it the input while it is shown (<see cref="HandleInput"/>) and draws it (<see cref="Draw"/>),
/// all on the frame thread; the toys guard their own state.
/// </summary>
public sealed class PlayroomPanel
{
    /// <summary>Canvas units the list moves per notch of the mouse wheel.</summary>
    public const float WHEEL_STEP = 40f;

    /// <summary>A petting button keeps stroking this long after it is let go, as a hand lingers.</summary>
    public const float PET_LINGER_SECONDS = 0.35f;

    public const string TITLE = "Playroom";
    public const string HIDE_HINT = "F2 hides";

    private readonly ToyDirectory toys;
    private readonly StageAnimator animator = new();
    private readonly AreaRenderer area;
    private readonly InputState seen = new();
    private NamedToy? hoveredToy;

    public PlayroomPanel(ToyDirectory toys, IRenderer window)
    {
        ArgumentNullException.ThrowIfNull(toys);
        this.toys = toys;
        Selected = toys.Toys.Count > 0 ? toys.Toys[0] : null;
        area = new AreaRenderer(window) { Area = new RectF(0, 0, PanelLayout.DESIGN_WIDTH, PanelLayout.DESIGN_HEIGHT) };

        // Drawn through the window's transform, so the toys' pictures scale as the pictures they are.
        Ui = new UiRoot(area)
        {
            ReferenceSize = new Vector2(PanelLayout.DESIGN_WIDTH, PanelLayout.DESIGN_HEIGHT),
            ScaleMode = CanvasScaleMode.Expand,
            DrawsThroughTransform = true,
        };
        View = PanelLayout.Build(Ui.Canvas, toys, animator, () => Selected, () => hoveredToy);
        Follow();
    }

    /// <summary>The toy whose frames the log shows.</summary>
    public NamedToy? Selected { get; set; }

    /// <summary>The panel's interface: its canvas is the panel in canvas units.</summary>
    public UiRoot Ui { get; }

    public PanelView View { get; }

    /// <summary>The control under the pointer, if the pointer is free or pressing the panel.</summary>
    public UiControl? Hovered => Ui.Hovered;

    /// <summary>Follows the toys and places the panel in <paramref name="window"/> (window pixels).</summary>
    public void Update(RectF window)
    {
        animator.Update(toys.Toys);
        area.Area = window;
        Ui.WindowOrigin = window.Position;
        Follow();
    }

    /// <summary>
    /// The frame's pointer and wheel, after <see cref="Update"/>. <paramref name="ownsPointer"/> says
    /// the press under way began on the panel; presses that began on the app are not the panel's,
    /// and while the app holds one the panel sees no pointer.
    /// </summary>
    public void HandleInput(InputState input, bool ownsPointer)
    {
        ArgumentNullException.ThrowIfNull(input);
        var away = !ownsPointer && input.PointerHeld;
        seen.PointerPosition = away ? new Vector2(float.NegativeInfinity) : input.PointerPosition;
        seen.PointerDown = ownsPointer && input.PointerDown;
        seen.PointerHeld = ownsPointer && input.PointerHeld;
        seen.PointerUp = ownsPointer && input.PointerUp;
        seen.Wheel = input.Wheel;
        Ui.HandleInput(seen);
        if (seen.PointerDown && Ui.Pressed is { } pressed && ToyOf(pressed) is { } toy)
        {
            Selected = toy;
        }

        hoveredToy = Ui.Hovered is { } hovered ? ToyOf(hovered) : null;
    }

    /// <summary>Draws the panel where the last <see cref="Update"/> placed it.</summary>
    public void Draw()
    {
        PanelLayout.PlaceThumb(View);
        Ui.Draw();
    }

    private void Follow()
    {
        PanelLayout.Fit(View, Ui.CanvasSize);
        View.Scene.Follow(toys.Toys);
    }

    /// <summary>The toy a control of the panel is about: the toy of its row, or the toy it shows on the stage.</summary>
    private NamedToy? ToyOf(UiControl control)
    {
        if (control is StageScene scene)
        {
            return scene.FigureAt(Ui.PointerPosition);
        }

        for (UiElement? e = control; e is not null; e = e.Parent)
        {
            if (e is ToyRowView row)
            {
                return row.Toy;
            }
        }

        return null;
    }
}
