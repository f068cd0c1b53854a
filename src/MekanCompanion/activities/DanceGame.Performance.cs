using System.Numerics;
using MekanCompanion.Platform;

namespace MekanCompanion.Activities;

/// <summary>The performance: the placed moves in slot order, over and over, to the song, with a pulsing stop button.</summary>
public sealed partial class DanceGame
{
    public const float PERFORMING_SCALE = 1.5f;

    // Stop-button pulse.
    internal float approachSpeed;
    internal float growthBound;
    internal float currentRatio;
    internal bool justX;
    internal bool justY;

    private Routine? danceRoutine;

    /// <summary>The slot whose move is being performed, or -1.</summary>
    internal int performingSlot = -1;

    /// <summary>The start button on the dance face.</summary>
    public void StartDance()
    {
        if (danceRoutine is { IsDone: false })
        {
            return;
        }

        // A preview still driving the mekan would run beside the first move, and its end would
        // clear the running flag mid-performance.
        if (doingDanceMove)
        {
            Log.Info("Start refused: a move preview is still running");
            return;
        }

        mainControl.UIHit();
        View.startButton.SetActive(false);
        View.clearBtn.SetActive(false);
        danceRoutine = StartRoutine(DoDance(), "DoDance");
    }

    /// <summary>The stop button: the move being danced finishes, then the performance ends.</summary>
    public void OnDiscontinue()
    {
        keepDancing = false;
        View.discontinueBtn.SetActive(false);
    }

    private IEnumerable<Wait> DoDance()
    {
        SetMenuButtonInteractable(false);
        mainControl.UIHit();
        CancelMusicFade();
        danceMusic.Volume = 1;
        danceMusic.Time = 0;
        danceMusic.Play();
        yield return Wait.NextFrame;

        keepDancing = true;
        var i = 0;
        StopRoutine("pulseDiscontinue");
        StartRoutine(pulseDiscontinue(), "pulseDiscontinue");
        var roundStart = Engine.Clock.FrameCount;
        while (keepDancing)
        {
            var placed = i < danceSequence.Length ? danceSequence[i] : null;
            if (placed is not null && sourceOffset(placed) is var move && move < View.sourceObjects.Length)
            {
                var scale = placed.Scale;
                placed.Scale = new Vector2(scale.X * PERFORMING_SCALE, scale.Y * PERFORMING_SCALE);
                placed.BringToFront();
                performingSlot = i;
                var running = StartRoutine(DoDanceMove(move, true), "DoDanceMove");
                yield return Wait.For(running);

                // Hiding the screen stops the move first, which wakes this routine before the scene stops it too.
                if (!IsShown)
                {
                    yield break;
                }

                placed.Scale = scale;
                performingSlot = -1;
            }

            i = danceSequence.Length == 0 ? 0 : (i + 1) % danceSequence.Length;

            // Empty slots are skipped within the frame, but a round with nothing to dance must not hold the frame.
            if (i == 0)
            {
                if (Engine.Clock.FrameCount == roundStart)
                {
                    yield return Wait.NextFrame;
                }

                roundStart = Engine.Clock.FrameCount;
            }
        }

        FadeOutSong();
        View.startButton.SetActive(true);
        mainControl.UIHit();
        SetMenuButtonInteractable(true);
        View.clearBtn.SetActive(true);
    }

    private IEnumerable<Wait> pulseDiscontinue()
    {
        View.startButton.SetActive(false);
        View.discontinueBtn.SetActive(true);
        while (keepDancing)
        {
            approachSpeed = Engine.Random.Range(0.02f, 0.06f);
            growthBound = Engine.Random.Range(1.1f, 1.25f);
            currentRatio = 1;
            justX = Engine.Random.Range(0f, 1f) < 0.2f;
            justY = !justX && Engine.Random.Range(0f, 1f) < 0.2f;
            while (currentRatio != growthBound)
            {
                currentRatio = Toward(currentRatio, growthBound, approachSpeed);
                SetPulseScale();
                yield return Wait.EndOfFrame;
            }

            while (currentRatio != 1)
            {
                currentRatio = Toward(currentRatio, 1, approachSpeed);
                SetPulseScale();
                yield return Wait.EndOfFrame;
            }

            yield return Wait.ForSeconds(3);
        }
    }

    private void SetPulseScale()
    {
        View.discontinueBtn.Scale = justX ? new Vector2(currentRatio, 1) : justY ? new Vector2(1, currentRatio) : new Vector2(currentRatio);
    }

    private static float Toward(float current, float target, float maxStep) =>
        MathF.Abs(target - current) <= maxStep ? target : current + (MathF.Sign(target - current) * maxStep);

    private void SetMenuButtonInteractable(bool on)
    {
        if (mainMenuButton is not null)
        {
            mainMenuButton.Interactable = on;
        }
    }

    /// <summary>
    /// The screen was hidden with a move, a performance or a fade under way: its routines have
    /// stopped, so what they would have put right at their end is put right here: controls the move
    /// held are let go, previews are possible again, the menu button works again.
    /// </summary>
    private void EndCutShort()
    {
        ReleaseHeldControls();
        doingDanceMove = false;
        keepDancing = false;
        if (performingSlot >= 0 && danceSequence[performingSlot] is { } placed)
        {
            placed.Scale = Vector2.One;
        }

        performingSlot = -1;
        SetMenuButtonInteractable(true);
        View.clearBtn.SetActive(true);
        View.discontinueBtn.Scale = Vector2.One;

        fades.Clear();
    }
}
