/*
 * Turns a move number into a timed series of control presses. DoDanceMove picks one script and
 * passes its waits on to whatever runs the routine, so the waits between a press and its release
 * set how long a control is held. All presses go through Press, which notes them in held, and
 * ReleaseHeldControls uses those notes to let go of whatever is still down. doingDanceMove is true
 * while a move runs, and Drop reads it so that a tap starts no second one.
 */
using MekanCompanion.Toy;
using System.Globalization;
using MekanCompanion.Platform;
using MekanCompanion.Quib;
using static MekanCompanion.Toy.MekanAudioIDs;

namespace MekanCompanion.Activities;

/// <summary>
/// The seven dance moves: fixed, timed scripts of sounds and drive and head presses sent to every
/// mekan through the hub, with bobbing and chirping quibs during the performance (not in a preview).
/// </summary>
public sealed partial class DanceGame
{
    /// <summary>
    /// Has to match the number of Pad values, since each Pad cast to int, 0 to 5, is an index into
    /// held.
    /// </summary>
    private const int PadCount = 6;

    // The drive and head controls a move holds down right now, so that a move cut short lets go of them.
    private readonly bool[] held = new bool[PadCount];

    private enum Pad
    {
        Left,
        Right,
        Up,
        Down,
        HeadLeft,
        HeadRight,
    }

    private static Wait Frame => Wait.NextFrame;

    /// <summary>Dances move <paramref name="danceMove"/> (0 to 6) once; any other number ends at once.</summary>
    public IEnumerable<Wait> DoDanceMove(int danceMove, bool doQuib)
    {
        mainControl.UIHit();
        doingDanceMove = true;
        Log.Info("DoDanceMove: " + danceMove.ToString(CultureInfo.InvariantCulture));
        // The scripts are iterators, so choosing one sends nothing yet; its first lines run when
        // the loop below asks for the first wait.
        var script = danceMove switch
        {
            0 => Twirl(doQuib, left: true),
            1 => Twirl(doQuib, left: false),
            2 => Shuffle(doQuib),
            3 => LookAround(doQuib),
            4 => Dip(doQuib, left: true),
            5 => Dip(doQuib, left: false),
            6 => Shimmy(doQuib),
            _ => null,
        };
        if (script is not null)
        {
            foreach (var wait in script)
            {
                yield return wait;
            }
        }

        // An unknown number such as 7 gets here without a single wait, so the flag is set and
        // cleared within the same step.
        mainControl.UIHit();
        doingDanceMove = false;
    }

    // Moves 0 and 1: a turn on the spot with a head swing.
    private IEnumerable<Wait> Twirl(bool doQuib, bool left)
    {
        // The head swings against the turn: a left twirl presses HeadRight. The head is held for
        // 0.32 s and the turn for about 0.64 s, because its release only comes after both waits.
        var turn = left ? Pad.Left : Pad.Right;
        var head = left ? Pad.HeadRight : Pad.HeadLeft;
        mainControl.OnAudio(left ? AUDIO_GROUP_CHUCKLY : AUDIO_GROUP_JET, 0);
        yield return Frame;
        Press(turn, true);
        Bob(doQuib, 500, QuibController.AudioChirp);
        yield return Frame;
        Press(head, true);
        yield return Wait.ForSeconds(0.32f);
        Press(head, false);
        yield return Wait.ForSeconds(0.32f);
        mainControl.OnCenter();
        yield return Frame;
        Press(turn, false);
        Bob(doQuib, 300, QuibController.AudioDizzy);
        yield return Wait.ForSeconds(0.3f);
    }

    // Move 2: forward and back, twice.
    private IEnumerable<Wait> Shuffle(bool doQuib)
    {
        mainControl.OnAudio(AUDIO_GROUP_AMAZED, 2);
        yield return Frame;
        // Each press lasts 0.35 s with a 0.3 s rest after it, so the four strokes take about 2.6
        // s. Up and Down get equal time, which evens out the drive commands.
        Press(Pad.Up, true);
        Bob(doQuib, 350, QuibController.AudioBurp);
        yield return Wait.ForSeconds(0.35f);
        Press(Pad.Up, false);
        yield return Wait.ForSeconds(0.3f);
        Press(Pad.Down, true);
        yield return Wait.ForSeconds(0.35f);
        Bob(doQuib, 350, QuibController.AudioBurp);
        Press(Pad.Down, false);
        yield return Wait.ForSeconds(0.3f);
        Press(Pad.Up, true);
        yield return Wait.ForSeconds(0.35f);
        Bob(doQuib, 350, QuibController.AudioBurp);
        Press(Pad.Up, false);
        yield return Wait.ForSeconds(0.3f);
        Press(Pad.Down, true);
        yield return Wait.ForSeconds(0.35f);
        Bob(doQuib, 350, QuibController.AudioBurp);
        Press(Pad.Down, false);
        yield return Wait.ForSeconds(0.3f);
    }

    // Move 3: the head looks left, right and left again, with two little hops forward.
    private IEnumerable<Wait> LookAround(bool doQuib)
    {
        mainControl.OnAudio(AUDIO_GROUP_HAPPY, 2);
        yield return Frame;
        Press(Pad.HeadLeft, true);
        yield return Wait.ForSeconds(0.5f);
        Press(Pad.HeadLeft, false);
        yield return Wait.ForSeconds(0.3f);
        Press(Pad.HeadRight, true);
        yield return Wait.ForSeconds(0.8f);
        Bob(doQuib, 1000, QuibController.AuidoWheeeeeee);
        // The hop happens while the head is still held to the side, so HeadRight stays down for
        // 0.8 + 0.2 s, about 1 s in all.
        Press(Pad.Up, true);
        yield return Wait.ForSeconds(0.2f);
        Press(Pad.Up, false);
        yield return Frame;
        Press(Pad.HeadRight, false);
        yield return Wait.ForSeconds(0.3f);
        Press(Pad.HeadLeft, true);
        yield return Frame;
        mainControl.OnAudio(AUDIO_GROUP_HAPPY, 1);
        yield return Wait.ForSeconds(0.8f);
        Bob(doQuib, 1000, QuibController.AuidoWheeeeeee);
        Press(Pad.Up, true);
        yield return Wait.ForSeconds(0.2f);
        Press(Pad.Up, false);
        yield return Frame;
        Press(Pad.HeadLeft, false);
        yield return Wait.ForSeconds(0.3f);
        // A last look right evens out the head: left is held for 0.5 + 1 s and right for 1 + 0.5
        // s, not counting single frames. OnCenter follows once both are released.
        Press(Pad.HeadRight, true);
        yield return Wait.ForSeconds(0.5f);
        Press(Pad.HeadRight, false);
        yield return Wait.ForSeconds(0.3f);
        mainControl.OnCenter();
        yield return Wait.ForSeconds(0.3f);
    }

    // Moves 4 and 5: a quarter turn, then two dips back.
    private IEnumerable<Wait> Dip(bool doQuib, bool left)
    {
        var turn = left ? Pad.Left : Pad.Right;
        var voice = left ? QuibController.AudioCuddle : QuibController.AudioMeets;
        // The cast is needed because a conditional between two int literals is an int, not a byte.
        mainControl.OnAudio(left ? AUDIO_GROUP_CHUCKLY : AUDIO_GROUP_FRIENDLY, (byte)(left ? 3 : 0));
        yield return Frame;
        Press(turn, true);
        Bob(doQuib, 400, voice);
        yield return Wait.ForSeconds(0.3f);
        Press(turn, false);
        yield return Wait.ForSeconds(0.4f);
        // Both dips hold Down for 0.2 s, but only the first is followed by a bob, so a performed
        // move has two bobs in all.
        Press(Pad.Down, true);
        yield return Wait.ForSeconds(0.2f);
        Press(Pad.Down, false);
        Bob(doQuib, 400, voice);
        yield return Wait.ForSeconds(0.3f);
        Press(Pad.Down, true);
        yield return Wait.ForSeconds(0.2f);
        Press(Pad.Down, false);
        yield return Wait.ForSeconds(0.4f);
    }

    // Move 6: a wiggle left and right with the head, three times over.
    private IEnumerable<Wait> Shimmy(bool doQuib)
    {
        mainControl.OnAudio(AUDIO_GROUP_CHUCKLY, 0);
        yield return Frame;
        Bob(doQuib, 500, QuibController.AudioChirp);
        var repeat = 0;
        // Left is pressed here and again at the end of each pass but the last, so every pass
        // starts with it already down.
        Press(Pad.Left, true);
        yield return Frame;
        while (true)
        {
            Press(Pad.HeadRight, true);
            yield return Wait.ForSeconds(0.2f);
            // The drive is let go one frame before the head, here and in the mirrored half below.
            Press(Pad.Left, false);
            yield return Frame;
            Press(Pad.HeadRight, false);
            yield return Wait.ForSeconds(0.3f);
            Press(Pad.Right, true);
            yield return Frame;
            Press(Pad.HeadLeft, true);
            yield return Wait.ForSeconds(0.2f);
            Press(Pad.Right, false);
            yield return Frame;
            Press(Pad.HeadLeft, false);
            yield return Wait.ForSeconds(0.3f);
            repeat++;
            // The check sits before the next press of Left, so the loop ends with no control held.
            // A pass takes about 1 s, and with the closing waits the move lasts about 3.6 s.
            if (repeat >= 3)
            {
                break;
            }

            Press(Pad.Left, true);
            yield return Frame;
        }

        yield return Wait.ForSeconds(0.32f);
        mainControl.OnCenter();
        yield return Wait.ForSeconds(0.3f);
    }

    /// <summary>
    /// Every quib cue goes through here, so a preview, which passes false, keeps the same timing
    /// and drops only the bobs.
    /// </summary>
    private void Bob(bool doQuib, int millis, byte[] voice)
    {
        if (doQuib)
        {
            mainControl.QuibBob(millis, voice);
        }
    }

    private void Press(Pad pad, bool press)
    {
        // Recorded for presses and releases alike, so held shows the last state sent for each
        // control.
        held[(int)pad] = press;
        switch (pad)
        {
            case Pad.Left:
                mainControl.OnLeft(press);
                break;
            case Pad.Right:
                mainControl.OnRight(press);
                break;
            case Pad.Up:
                mainControl.OnUp(press);
                break;
            case Pad.Down:
                mainControl.OnDown(press);
                break;
            case Pad.HeadLeft:
                mainControl.OnHeadLeft(press);
                break;
            case Pad.HeadRight:
                mainControl.OnHeadRight(press);
                break;
        }
    }

    /// <summary>
    /// Lets go of only what is down, so it can be called at any time, and a second call in a row
    /// sends nothing. Going through Press also clears the entries in held.
    /// </summary>
    private void ReleaseHeldControls()
    {
        for (var i = 0; i < PadCount; i++)
        {
            if (held[i])
            {
                Press((Pad)i, false);
            }
        }
    }
}
