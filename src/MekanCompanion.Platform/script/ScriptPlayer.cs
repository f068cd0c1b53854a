namespace MekanCompanion.Platform.Script;

/// <summary>
/// Plays an input script into a host's frames. Before frame F runs, the host calls
/// <see cref="ApplyInput"/>: taps of frame F-1 are let go, then the input and host steps of frame F
/// are done. After frame F is drawn it calls <see cref="AfterFrame"/> for its screenshot and quit
/// steps. The desktop host and <see cref="Run"/> (for the headless host) drive it the same way.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript script;
    private readonly Dictionary<string, IScriptStepHandler> handlers;
    private readonly Action<string> screenshot;
    private readonly List<Key> keysToRelease = [];
    private readonly List<GamepadButton> buttonsToRelease = [];
    private bool releasePointer;
    private int next;
    private int nextAfter;

    /// <summary>
    /// Checks the script's host steps against <paramref name="handlers"/> at once, so a bad step
    /// fails before anything runs. Screenshot steps go to <paramref name="screenshot"/>.
    /// </summary>
    public ScriptPlayer(InputScript script, IReadOnlyCollection<IScriptStepHandler>? handlers, Action<string>? screenshot = null)
    {
        this.script = script;
        this.handlers = (handlers ?? []).ToDictionary(h => h.Form.Verb);
        this.screenshot = screenshot ?? (file => Log.Info("Screenshot " + file + " skipped: nothing is drawn"));
        foreach (var step in script.Steps)
        {
            if (step.Kind != ScriptStepKind.Host)
            {
                continue;
            }

            var why = this.handlers.TryGetValue(step.Form!.Verb, out var handler)
                ? handler.Check(step.Text, step.Words)
                : step.Form.Unavailable;
            if (why is not null)
            {
                throw new ScriptException(script.Name, step.Line, why);
            }
        }
    }

    /// <summary>Set once a quit step has been played.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Every step has been played and every tap let go.</summary>
    public bool Finished =>
        next >= script.Steps.Count && nextAfter >= script.Steps.Count
        && !releasePointer && keysToRelease.Count == 0 && buttonsToRelease.Count == 0;

    /// <summary>Sets the input of <paramref name="frame"/>; call after the input's own frame start.</summary>
    public void ApplyInput(long frame, InputState input)
    {
        LetGo(input);
        for (; next < script.Steps.Count && script.Steps[next].Frame <= frame; next++)
        {
            Apply(script.Steps[next], input);
        }
    }

    /// <summary>Plays the screenshot and quit steps of <paramref name="frame"/>, which has just been drawn.</summary>
    public void AfterFrame(long frame)
    {
        for (; nextAfter < script.Steps.Count && script.Steps[nextAfter].Frame <= frame; nextAfter++)
        {
            var step = script.Steps[nextAfter];
            if (step.Kind == ScriptStepKind.Screenshot)
            {
                screenshot(step.Text);
            }
            else if (step.Kind == ScriptStepKind.Quit)
            {
                QuitRequested = true;
            }
        }
    }

    /// <summary>
    /// Plays the whole script on a headless host: frames run until a quit step or until every
    /// step is played. Returns the number of frames run.
    /// </summary>
    public long Run(HeadlessHost host)
    {
        var before = host.BeforeFrame;
        host.BeforeFrame = input =>
        {
            before?.Invoke(input);
            ApplyInput(host.Clock.FrameCount + 1, input);
        };
        try
        {
            long frames = 0;
            while (!QuitRequested && !Finished)
            {
                host.Step();
                frames++;
                AfterFrame(host.Clock.FrameCount);
            }

            return frames;
        }
        finally
        {
            host.BeforeFrame = before;
        }
    }

    private void LetGo(InputState input)
    {
        if (releasePointer)
        {
            releasePointer = false;
            input.PointerHeld = false;
            input.PointerUp = true;
        }

        foreach (var k in keysToRelease)
        {
            input.ReleaseKey(k);
        }

        foreach (var b in buttonsToRelease)
        {
            input.ReleaseButton(b);
        }

        keysToRelease.Clear();
        buttonsToRelease.Clear();
    }

    private void Apply(ScriptStep step, InputState input)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Click:
                PointerDown(input, step);
                releasePointer = true;
                break;
            case ScriptStepKind.Press:
                PointerDown(input, step);
                break;
            case ScriptStepKind.Move:
                input.PointerPosition = step.Position!.Value;
                break;
            case ScriptStepKind.Release:
                input.PointerPosition = step.Position ?? input.PointerPosition;
                input.PointerUp |= input.PointerHeld;
                input.PointerHeld = false;
                releasePointer = false;
                break;
            case ScriptStepKind.Wheel:
                input.Wheel += step.Amount;
                break;
            case ScriptStepKind.Key:
                input.SetKey(step.Key, wentDown: true, held: true);
                keysToRelease.Add(step.Key);
                break;
            case ScriptStepKind.KeyDown:
                input.SetKey(step.Key, wentDown: !input.IsKeyHeld(step.Key), held: true);
                break;
            case ScriptStepKind.KeyUp:
                input.ReleaseKey(step.Key);
                break;
            case ScriptStepKind.Type:
                input.TypedText += step.Text;
                break;
            case ScriptStepKind.Pad:
                input.GamepadPresent = true;
                input.SetButton(step.Button, wentDown: true, held: true, wentUp: false);
                buttonsToRelease.Add(step.Button);
                break;
            case ScriptStepKind.Stick:
                input.GamepadPresent = true;
                input.LeftStick = step.Position!.Value;
                break;
            case ScriptStepKind.Host:
                var why = handlers[step.Form!.Verb].Perform(step.Text, step.Words);
                if (why is not null)
                {
                    throw new ScriptException(script.Name, step.Line, why);
                }

                break;
            default:
                // Screenshot and quit steps belong to the end of the frame.
                break;
        }
    }

    private static void PointerDown(InputState input, ScriptStep step)
    {
        input.PointerPosition = step.Position!.Value;
        input.PointerDown = true;
        input.PointerHeld = true;
    }
}
