using System.Numerics;
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Platform.Ui;

/// <summary>
/// The user interface of the scene: a reference canvas (1920 x 1080 units unless set otherwise)
/// fitted into the window, the element tree on it, and the routing of the pointer and the keys to
/// buttons, sliders and text inputs. Hosts set it as <see cref="Scene.Ui"/>; screens put their
/// elements under <see cref="Canvas"/>.
/// <para>
/// Pointer positions in <see cref="InputState"/> are window pixels; everything the tree reports is
/// in canvas units. A press goes to the control under the pointer (the topmost element hit, or the
/// nearest control that holds it) and stays with that control until the pointer is released.
/// </para>
/// </summary>
public sealed class UiRoot : IUiLayer
{
    private readonly UiPainter painter = new();
    private readonly List<UiElement> tickers = [];
    private Vector2 referenceSize = new(1920f, 1080f);
    private CanvasScaleMode scaleMode = CanvasScaleMode.Letterbox;
    private float matchWidthOrHeight = 0.5f;
    private Vector2 windowSize = new(1280f, 720f);
    private Vector2 windowOrigin;
    private bool layoutDirty = true;
    private bool canvasResized = true;
    private Vector2 announcedWindowSize;

    public UiRoot(IRenderer? renderer = null, ISpriteLibrary? sprites = null)
    {
        Renderer = renderer;
        Sprites = sprites;
        if (renderer is not null && renderer.Size.X > 0 && renderer.Size.Y > 0)
        {
            windowSize = renderer.Size;
        }

        Canvas = new UiElement("Canvas");
        Canvas.Stretch();
        Canvas.AttachAsCanvas(this);
        UpdateGeometry();
    }

    /// <summary>Raised on the frame thread when the window's size has changed, after the canvas has followed it.</summary>
    public event Action<UiRoot>? WindowSizeChanged;

    /// <summary>Where the interface is drawn; null draws nothing (tests without pictures).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The named sprites pictures and buttons draw.</summary>
    public ISpriteLibrary? Sprites { get; set; }

    /// <summary>The element every screen's interface hangs under; it covers the whole canvas.</summary>
    public UiElement Canvas { get; }

    /// <summary>The canvas size the layouts are written for.</summary>
    public Vector2 ReferenceSize
    {
        get => referenceSize;
        set
        {
            if (value.X <= 0 || value.Y <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "The reference canvas needs a positive size.");
            }

            referenceSize = value;
            UpdateGeometry();
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set
        {
            scaleMode = value;
            UpdateGeometry();
        }
    }

    /// <summary>
    /// For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales by the window's width, 1 by
    /// its height, values between blend the two.
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            UpdateGeometry();
        }
    }

    /// <summary>
    /// The window's size in pixels. With a renderer it follows the renderer's size every frame;
    /// without one a host or a test sets it.
    /// </summary>
    public Vector2 WindowSize
    {
        get => windowSize;
        set
        {
            if (value.X > 0 && value.Y > 0 && value != windowSize)
            {
                windowSize = value;
                UpdateGeometry();
            }
        }
    }

    /// <summary>
    /// The window pixel where the interface's area begins, for an interface that shares the window
    /// (<see cref="WindowSize"/> is then the area's size): the canvas is fitted into the area.
    /// </summary>
    public Vector2 WindowOrigin
    {
        get => windowOrigin;
        set
        {
            if (value != windowOrigin)
            {
                windowOrigin = value;
                UpdateGeometry();
            }
        }
    }

    /// <summary>
    /// Draws the canvas through one renderer transform (canvas units scaled into the window) rather
    /// than placing each element in window pixels: elements then draw in canvas units, and a drawing
    /// made of many calls scales as one picture.
    /// </summary>
    public bool DrawsThroughTransform { get; set; }

    /// <summary>Window width divided by window height.</summary>
    public float WindowAspectRatio => windowSize.X / windowSize.Y;

    /// <summary>The canvas size in canvas units: the reference size, or the window's shape in the matching mode.</summary>
    public Vector2 CanvasSize { get; private set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float CanvasScale { get; private set; } = 1f;

    /// <summary>The window pixel of the canvas's top-left corner.</summary>
    public Vector2 CanvasOrigin { get; private set; }

    /// <summary>The canvas as window pixels.</summary>
    public RectF CanvasWindowRect => new(CanvasOrigin.X, CanvasOrigin.Y, CanvasSize.X * CanvasScale, CanvasSize.Y * CanvasScale);

    /// <summary>The pointer's position at the last input, in canvas units.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The control under the pointer, if any.</summary>
    public UiControl? Hovered { get; private set; }

    /// <summary>The control holding the current press, if any.</summary>
    public UiControl? Pressed { get; private set; }

    /// <summary>The text input that receives typing, if any.</summary>
    public UiTextInput? Focused { get; private set; }

    /// <summary>True while a text input takes the keys.</summary>
    public bool HasTextFocus => Focused is not null;

    /// <summary>
    /// A text input took this frame's keys (Enter and Escape included), so screens should not act on
    /// them, the back key above all.
    /// </summary>
    public bool KeysUsedThisFrame { get; private set; }

    /// <summary>
    /// The layout rule between the phone and the tablet layouts: true (phone) when the window is
    /// wider, as width / height, than <paramref name="maxTabletAspectRatio"/>.
    /// </summary>
    public bool PrefersPhoneLayout(float maxTabletAspectRatio = 1.5f) => WindowAspectRatio > maxTabletAspectRatio;

    public Vector2 WindowToCanvas(Vector2 windowPoint) => (windowPoint - CanvasOrigin) / CanvasScale;

    public Vector2 CanvasToWindow(Vector2 canvasPoint) => CanvasOrigin + (canvasPoint * CanvasScale);

    /// <summary>The topmost shown element that receives hits at a window pixel, or null.</summary>
    public UiElement? HitTest(Vector2 windowPoint) => HitTestCanvas(WindowToCanvas(windowPoint));

    /// <summary>The topmost shown element that receives hits at a canvas point, or null.</summary>
    public UiElement? HitTestCanvas(Vector2 canvasPoint)
    {
        Layout();
        if (scaleMode == CanvasScaleMode.Letterbox &&
            (canvasPoint.X < 0 || canvasPoint.Y < 0 || canvasPoint.X >= CanvasSize.X || canvasPoint.Y >= CanvasSize.Y))
        {
            return null;
        }

        return Canvas.HitTree(canvasPoint);
    }

    /// <summary>Gives the keys to <paramref name="input"/>, or to nothing.</summary>
    public void Focus(UiTextInput? input)
    {
        if (Focused == input)
        {
            return;
        }

        var old = Focused;
        Focused = input is { Interactable: true } && input.Root == this ? input : null;
        old?.SetFocused(false);
        Focused?.SetFocused(true);
    }

    /// <summary>Brings the cached layout up to date: after a change of geometry or of the window, only then.</summary>
    public void Layout()
    {
        SyncWindow();
        if (!layoutDirty)
        {
            return;
        }

        layoutDirty = false;
        var force = canvasResized;
        canvasResized = false;
        Canvas.LayoutTree(new RectF(0, 0, CanvasSize.X, CanvasSize.Y), Matrix3x2.Identity, force);
    }

    public void HandleInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        Layout();
        var p = WindowToCanvas(input.PointerPosition);
        PointerPosition = p;
        var under = ControlAt(HitTestCanvas(p));

        if (Pressed is { } held && (!held.IsShown || held.Root != this))
        {
            CancelPress();
        }

        if (Focused is { } typing && (!typing.IsShown || !typing.Interactable || typing.Root != this))
        {
            Focus(null);
        }

        SetHovered(Pressed is null || Pressed == under ? under : null);

        if (input.PointerDown)
        {
            CancelPress();
            Focus(under as UiTextInput);
            if (under is { Interactable: true })
            {
                Pressed = under;
                under.SetPressed(true);
                under.OnPointerDown(p);
            }
        }
        else if (Pressed is not null && input.PointerHeld && !input.PointerUp)
        {
            Pressed.OnPointerDrag(p);
        }

        if (Pressed is { } released && (input.PointerUp || !input.PointerHeld))
        {
            Pressed = null;
            released.SetPressed(false);
            released.OnPointerUp(p, ControlAt(HitTestCanvas(p)) == released);
        }

        if (input.Wheel != 0)
        {
            Wheel(HitTestCanvas(p), input.Wheel);
        }

        KeysUsedThisFrame = Focused is not null;
        Focused?.OnKeys(input);
    }

    public void Draw()
    {
        var dt = Engine.Clock.DeltaTime;
        for (var i = tickers.Count - 1; i >= 0; i--)
        {
            if (i < tickers.Count && tickers[i].IsShown)
            {
                tickers[i].RunTick(dt);
            }
        }

        Layout();
        if (Renderer is null)
        {
            return;
        }

        var toWindow = Matrix3x2.CreateScale(CanvasScale) * Matrix3x2.CreateTranslation(CanvasOrigin);
        if (DrawsThroughTransform)
        {
            Renderer.PushTransform(CanvasOrigin, 0, CanvasScale);
        }

        painter.BeginFrame(Renderer, Sprites, toWindow, DrawsThroughTransform);
        var clip = scaleMode == CanvasScaleMode.Letterbox;
        if (clip)
        {
            painter.PushClip(new RectF(0, 0, CanvasSize.X, CanvasSize.Y));
        }

        Canvas.DrawTree(painter, 1f);
        painter.EndFrame();
        if (DrawsThroughTransform)
        {
            Renderer.PopTransform();
        }
    }

    internal void InvalidateLayout() => layoutDirty = true;

    internal void AddTicker(UiElement e) => tickers.Add(e);

    internal void RemoveTicker(UiElement e) => tickers.Remove(e);

    /// <summary>An element leaves the tree: a press, hover or focus inside it ends now.</summary>
    internal void Leaving(UiElement e)
    {
        if (Pressed is not null && Pressed.IsInside(e))
        {
            CancelPress();
        }

        if (Hovered is not null && Hovered.IsInside(e))
        {
            SetHovered(null);
        }

        if (Focused is not null && Focused.IsInside(e))
        {
            Focus(null);
        }
    }

    private static UiControl? ControlAt(UiElement? hit)
    {
        for (var e = hit; e is not null; e = e.Parent)
        {
            if (e is UiControl c)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The wheel goes to the element under the pointer, or the nearest one around it that scrolls.</summary>
    private static void Wheel(UiElement? hit, float notches)
    {
        for (var e = hit; e is not null; e = e.Parent)
        {
            if (e.OnWheel(notches))
            {
                return;
            }
        }
    }

    private void CancelPress()
    {
        if (Pressed is { } c)
        {
            Pressed = null;
            c.SetPressed(false);
            c.OnPointerCancel();
        }
    }

    private void SetHovered(UiControl? c)
    {
        if (Hovered == c)
        {
            return;
        }

        Hovered?.SetHovered(false);
        Hovered = c;
        c?.SetHovered(true);
    }

    private void SyncWindow()
    {
        if (Renderer is { } r)
        {
            WindowSize = r.Size;
        }
    }

    private void UpdateGeometry()
    {
        var oldSize = CanvasSize;
        var sx = windowSize.X / referenceSize.X;
        var sy = windowSize.Y / referenceSize.Y;
        if (scaleMode == CanvasScaleMode.Letterbox)
        {
            CanvasScale = Math.Min(sx, sy);
            CanvasSize = referenceSize;
            CanvasOrigin = windowOrigin + ((windowSize - (referenceSize * CanvasScale)) / 2f);
        }
        else if (scaleMode == CanvasScaleMode.Expand)
        {
            CanvasScale = Math.Min(sx, sy);
            CanvasSize = windowSize / CanvasScale;
            CanvasOrigin = windowOrigin;
        }
        else
        {
            CanvasScale = MathF.Exp(float.Lerp(MathF.Log(sx), MathF.Log(sy), matchWidthOrHeight));
            CanvasSize = windowSize / CanvasScale;
            CanvasOrigin = windowOrigin;
        }

        if (CanvasSize != oldSize)
        {
            layoutDirty = true;
            canvasResized = true;
        }

        if (windowSize != announcedWindowSize)
        {
            var first = announcedWindowSize == Vector2.Zero;
            announcedWindowSize = windowSize;
            if (!first)
            {
                WindowSizeChanged?.Invoke(this);
            }
        }
    }
}
