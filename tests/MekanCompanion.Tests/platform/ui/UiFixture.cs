/*
 * Gives the interface tests a scene that runs without a window, with the drawing and the sprites
 * recorded for checking. A test adds elements to Canvas, moves time on through Frame or one of the
 * pointer and typing helpers, and then reads Renderer, Sprites or Ui. Each helper runs whole
 * frames, so input takes effect before it returns.
 */
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Platform.Ui;

/// <summary>A headless scene with an interface drawn into a recording renderer, and a scripted pointer.</summary>
internal sealed class UiFixture
{
    public UiFixture(float windowWidth = 1920f, float windowHeight = 1080f)
    {
        Host = new HeadlessHost(Path.GetTempPath());
        Renderer = new RecordingRenderer(windowWidth, windowHeight);
        // Sprites is already set here, because property initializers run before the constructor
        // body.
        Ui = new UiRoot(Renderer, Sprites);
        // Attaching the interface to the scene is what makes Host.Step update and draw it.
        Host.Scene.Ui = Ui;
    }

    public HeadlessHost Host { get; }

    public RecordingRenderer Renderer { get; }

    public NamedSprites Sprites { get; } = new();

    public UiRoot Ui { get; }

    public UiElement Canvas => Ui.Canvas;

    /// <summary>Runs one frame; <paramref name="script"/> sets the frame's input.</summary>
    public void Frame(Action<InputState>? script = null)
    {
        // The calls are cleared before the step, so afterwards they describe this frame alone. The
        // script is removed so that a later direct Host.Step gets no old input. Sprites.Drawn is
        // not cleared and keeps growing.
        Host.BeforeFrame = script;
        Renderer.Clear();
        Host.Step();
        Host.BeforeFrame = null;
    }

    /// <summary>
    /// Down and held are both set, as in the first frame of a real press. It needs a later Up to
    /// end it.
    /// </summary>
    public void Down(float x, float y) => Frame(i =>
    {
        i.PointerPosition = new Vector2(x, y);
        i.PointerDown = true;
        i.PointerHeld = true;
    });

    /// <summary>
    /// PointerDown is left alone, so this continues a press and does not start one.
    /// </summary>
    public void Hold(float x, float y) => Frame(i =>
    {
        i.PointerPosition = new Vector2(x, y);
        i.PointerHeld = true;
    });

    public void Up(float x, float y) => Frame(i =>
    {
        i.PointerPosition = new Vector2(x, y);
        i.PointerHeld = false;
        i.PointerUp = true;
    });

    /// <summary>
    /// Takes two frames, so Renderer holds only the calls of the release frame afterwards.
    /// </summary>
    public void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    public void Type(string text, params Key[] keys) => Frame(i =>
    {
        i.TypedText = text;
        foreach (var k in keys)
        {
            // The keys count as struck in this frame but not as held.
            i.SetKey(k, wentDown: true, held: false);
        }
    });

    /// <summary>
    /// The filter is lazy, so take a list before running another frame if these calls are still
    /// needed.
    /// </summary>
    public IEnumerable<RenderCall> Calls(RenderCallKind kind) => Renderer.Calls.Where(c => c.Kind == kind);

    /// <summary>
    /// Each of the four values may be off by the tolerance on its own.
    /// </summary>
    public static void Near(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
            MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            "expected " + expected + " but got " + actual);
    }

    /// <summary>
    /// Compares the straight-line distance, so errors in x and y count together.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, "expected " + expected + " but got " + actual);
}
