using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Desktop.Panel;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Desktop.Panel;

/// <summary>
/// The window as the desktop host shares it, headless: a recording renderer of the window's size,
/// the playroom view over a roster, and the app's user interface on the view's renderer.
/// Frames run as the host runs them.
/// </summary>
internal sealed class PanelFixture
{
    public PanelFixture(string roster = Roster.DEFAULT, float width = 1280, float height = 720, IReadOnlyList<VirtualClassicDevice>? modules = null)
    {
        Host = new HeadlessHost(Path.GetTempPath());
        Window = new RecordingRenderer(width, height);
        Roster = Roster.Parse(roster);
        Toys = new ToyDirectory(Roster, modules);
        View = new PlayroomView(Toys, Window);
        Ui = new UiRoot(View.AppRenderer, SpriteLibrary.Shared);
        Host.Scene.Ui = Ui;
    }

    public HeadlessHost Host { get; }

    public RecordingRenderer Window { get; }

    public Roster Roster { get; }

    public ToyDirectory Toys { get; }

    public PlayroomView View { get; }

    public PlayroomPanel Panel => View.Panel;

    public UiRoot Ui { get; }

    public InputState Input => Host.Input;

    public NamedToy Toy(string name) => Toys.Find(name) ?? throw new ArgumentException("no toy " + name);

    /// <summary>One frame as the desktop host runs it, with <paramref name="input"/> setting the frame's input.</summary>
    public void Frame(Action<InputState>? input = null)
    {
        Window.Clear();
        Input.BeginFrame();
        input?.Invoke(Input);
        View.Frame(Input, () => Host.Scene.Frame(1f / 30f, Input));
    }

    /// <summary>Pointer down at a window pixel, then up on the next frame, as a script's click.</summary>
    public void Click(Vector2 at)
    {
        Frame(i =>
        {
            i.PointerPosition = at;
            i.PointerDown = true;
            i.PointerHeld = true;
        });
        Frame(i =>
        {
            i.PointerHeld = false;
            i.PointerUp = true;
        });
    }

    /// <summary>A rectangle of the panel's canvas in window pixels.</summary>
    public RectF ToWindow(RectF canvasRect)
    {
        var ui = Panel.Ui;
        var at = ui.CanvasToWindow(canvasRect.Position);
        return new RectF(at.X, at.Y, canvasRect.Width * ui.CanvasScale, canvasRect.Height * ui.CanvasScale);
    }

    /// <summary>The window pixel at a point of the panel's canvas.</summary>
    public Vector2 ToWindow(Vector2 canvasPoint) => Panel.Ui.CanvasToWindow(canvasPoint);

    /// <summary>The window pixel at the middle of an element of the panel.</summary>
    public Vector2 Middle(UiElement e) => ToWindow(e.WorldRect.Center);

    public ToyRowView Row(string toy) => Panel.View.Rows.Single(r => r.Toy.Name == toy);

    /// <summary>Whether the element shows whole in the panel's list, as laid out now.</summary>
    public bool Shows(UiElement e)
    {
        var list = Panel.View.List.WorldRect;
        var r = e.WorldRect;
        return r.Y >= list.Y - 0.5f && r.Bottom <= list.Bottom + 0.5f;
    }

    /// <summary>Whether a control of a toy shows whole in the list.</summary>
    public bool Shows(PanelControl control, string toy) => Row(toy).Control(control) is { } c && Shows(c);

    /// <summary>The panel's control under a window pixel, or null.</summary>
    public UiControl? ControlAt(Vector2 at)
    {
        for (var e = Panel.Ui.HitTest(at); e is not null; e = e.Parent)
        {
            if (e is UiControl c)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The window pixel at the middle of a control of a toy, as laid out now.</summary>
    public Vector2 Spot(PanelControl control, string toy)
    {
        var c = Row(toy).Control(control);
        return c is not null && Shows(c) ? Middle(c) : throw new ArgumentException(control + " of " + toy + " does not show");
    }

    public void Click(PanelControl control, string toy) => Click(Spot(control, toy));

    /// <summary>A button of the app covering its whole canvas.</summary>
    public UiButton AppButton()
    {
        var b = new UiButton("Everywhere");
        b.Stretch();
        Ui.Canvas.Add(b);
        return b;
    }
}
