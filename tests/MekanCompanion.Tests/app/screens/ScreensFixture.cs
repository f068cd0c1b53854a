using System.Globalization;
using System.Numerics;
using MekanCompanion.App.Screens;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.App.Screens;

/// <summary>The hub fixture with the real screens, and a pointer, keys and a gamepad to use them with.</summary>
internal sealed class ScreensFixture : IDisposable
{
    public ScreensFixture(bool mekansConnected = true, int quibsConnected = 0, Func<string, AudioClip?>? sounds = null, string? dataPath = null)
    {
        Hub = new HubFixture(mekansConnected, quibsConnected, withScreens: true, sounds, dataPath);
    }

    public HubFixture Hub { get; }

    public UiRoot Ui => Hub.Ui!;

    public MainMenuScreen Menu => Hub.Menu!;

    public RemoteScreen Remote => Hub.Host.Scene.Find<RemoteScreen>()!;

    public QuibPlayScreen QuibPlay => Hub.Host.Scene.Find<QuibPlayScreen>()!;

    public InputState Input => Hub.Host.Input;

    public void Dispose() => Hub.Dispose();

    /// <summary>The window pixel at the middle of <paramref name="e"/>.</summary>
    public Vector2 At(UiElement e) => Ui.CanvasToWindow(e.WorldRect.Center);

    public void Frame(Action<InputState>? script = null)
    {
        Hub.Host.BeforeFrame = script;
        Hub.Host.Step();
        Hub.Host.BeforeFrame = null;
    }

    public void Down(UiElement e) => Down(At(e));

    public void Down(Vector2 p) => Frame(i =>
    {
        i.PointerPosition = p;
        i.PointerDown = true;
        i.PointerHeld = true;
    });

    public void Hold(Vector2 p) => Frame(i =>
    {
        i.PointerPosition = p;
        i.PointerHeld = true;
    });

    public void Up(Vector2 p) => Frame(i =>
    {
        i.PointerPosition = p;
        i.PointerHeld = false;
        i.PointerUp = true;
    });

    public void Click(UiElement e)
    {
        Down(e);
        Up(At(e));
    }

    /// <summary>Presses a key in the next frame; it stays held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key) => Frame(i => i.SetKey(key, wentDown: true, held: true));

    public void KeyUp(Key key) => Frame(i => i.ReleaseKey(key));

    public void ButtonDown(GamepadButton b) => Frame(i => i.SetButton(b, wentDown: true, held: true, wentUp: false));

    public void ButtonUp(GamepadButton b) => Frame(i => i.ReleaseButton(b));

    public void Stick(Vector2 s) => Frame(i => i.LeftStick = s);

    /// <summary>Presses or lets go of a control written "key Up", "pad FaceDown" or "stick x y".</summary>
    public void Control(string control, bool press)
    {
        var parts = control.Split(' ');
        switch (parts[0])
        {
            case "key" when press:
                KeyDown(Enum.Parse<Key>(parts[1]));
                break;
            case "key":
                KeyUp(Enum.Parse<Key>(parts[1]));
                break;
            case "pad" when press:
                ButtonDown(Enum.Parse<GamepadButton>(parts[1]));
                break;
            case "pad":
                ButtonUp(Enum.Parse<GamepadButton>(parts[1]));
                break;
            default:
                Stick(press ? new Vector2(float.Parse(parts[1], CultureInfo.InvariantCulture), float.Parse(parts[2], CultureInfo.InvariantCulture)) : Vector2.Zero);
                break;
        }
    }

    /// <summary>The element named <paramref name="name"/> of kind <typeparamref name="T"/> under <paramref name="root"/>.</summary>
    public static T Named<T>(UiElement root, string name)
        where T : UiElement =>
        Assert.IsType<T>(root.Find(name) ?? throw new InvalidOperationException("No element named " + name));
}
