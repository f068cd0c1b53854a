/*
 * Plays the five-step code as one routine: a countdown, then each step's sound and light, then the
 * screen state that follows. PlaySequence runs it plainly, and CheckTest runs it with results,
 * which adds the marks, the mekan's reaction and the closing panel. It reads the sequence and
 * guesses that the rest of the class fills in. While it runs, showingSequence makes
 * CheckArraySetup return early; a run stopped midway never reaches its last line, so StopGame
 * clears the flag too.
 */
using MekanCompanion.Toy;
using System.Globalization;
using MekanCompanion.Platform;

namespace MekanCompanion.Activities;

/// <summary>The code shown step by step, with the entries marked after the test, and the mekan's reaction.</summary>
public sealed partial class MemoryGame
{
    private IEnumerable<Wait> SequenceCR(bool showResults)
    {
        showingSequence = true;
        mainControl.OffLfx(ALL_LIGHTS);
        View.mirror.Show(-1, 0);
        // Shows 3, 2, 1, each for about a second of frame time; the 0 stands for a single frame
        // before GO_TEXT replaces it.
        var count = CountdownSeconds;
        var t = 1f;
        SetWaitText(count.ToString(CultureInfo.InvariantCulture));
        while (count > 0)
        {
            t -= Engine.Clock.DeltaTime;
            if (t <= 0)
            {
                count--;
                t = 1;
                SetWaitText(count.ToString(CultureInfo.InvariantCulture));
            }

            yield return Wait.NextFrame;
        }

        SetWaitText(GO_TEXT);
        View.kx9Timer.SetActive(false);
        View.kx9TrailMask.SetActive(false);
        correctCount = 0;

        for (var i = 0; i < STEPS; i++)
        {
            var code = sequence[i];
            mainControl.OnAudio(audioGroups[code], 0);
            yield return Wait.NextFrame;

            // The colour code doubles as the light mask: BOTH (3) is RED (1) and BLUE (2)
            // combined.
            mainControl.OnLfx((byte)code);
            View.mirror.Show(i, code);
            if (showResults)
            {
                Mark(i);
            }

            // A step not entered is 0 and codes run from 1 to 3, so it can't count as right.
            if (guesses[i] == code)
            {
                correctCount++;
            }

            yield return Wait.ForSeconds(StepOnSeconds);

            mainControl.OffLfx(ALL_LIGHTS);
            View.mirror.Show(i, 0);
            SetWaitText(string.Empty);
            yield return Wait.ForSeconds(StepOffSeconds);
        }

        View.mirror.Show(-1, 0);
        if (showResults)
        {
            mainControl.SetAudioLfxAutoRun(true);
            yield return Wait.NextFrame;
            // Passing the reaction's waits on keeps it inside this routine: the panels wait for it
            // to finish, and StopAllRoutines ends it as well.
            foreach (var w in correctCount == STEPS ? HappyReaction() : SadReaction())
            {
                yield return w;
            }
        }

        FadeOut(watchMusic);
        SetShown(View.hideOnTest, !showResults);
        View.replayOrTestBkg.SetActive(!showResults);
        View.testButton.SetActive(!showResults);
        View.watchText.SetActive(false);
        View.checkText.SetActive(false);
        View.waitText.SetActive(false);
        if (showResults)
        {
            // With 3 right the panel reads "3 of 5 steps right." and the showOnTest elements stay
            // up; only a full score hides them.
            if (correctCount < STEPS)
            {
                View.failDetail.Text = correctCount.ToString(CultureInfo.InvariantCulture) + " of " + STEPS + " steps right.";

                View.failPanel.SetActive(true);
            }
            else
            {
                SetShown(View.showOnTest, false);
                View.successPanel.SetActive(true);
            }
        }

        showingSequence = false;
    }

    /// <summary>A happy sound and a little dance: a turn to the left, then to the right.</summary>
    private IEnumerable<Wait> HappyReaction()
    {
        mainControl.OnAudio(MekanAudioIDs.AUDIO_GROUP_HAPPY, 1);
        yield return Wait.NextFrame;
        mainControl.HappyQuib();
        Hold(mainControl.OnLeft);
        yield return Wait.ForSeconds(1);
        Release();
        yield return Wait.ForSeconds(0.3f);
        Hold(mainControl.OnRight);
        yield return Wait.ForSeconds(1);
        Release();
        yield return Wait.ForSeconds(0.3f);
    }

    /// <summary>A sad sound and a shake of the head.</summary>
    private IEnumerable<Wait> SadReaction()
    {
        mainControl.OnAudio(MekanAudioIDs.AUDIO_GROUP_SAD, 1);
        yield return Wait.NextFrame;
        mainControl.SadQuib();
        Hold(mainControl.OnHeadLeft);
        yield return Wait.ForSeconds(0.5f);
        Release();
        yield return Wait.ForSeconds(0.3f);
        Hold(mainControl.OnHeadRight);
        yield return Wait.ForSeconds(1);
        Release();
        yield return Wait.ForSeconds(0.3f);
        mainControl.OnCenter();
        yield return Wait.ForSeconds(0.3f);
    }

    /// <summary>
    /// Remembers a single press, so call Release before the next Hold or the earlier control stays
    /// pressed.
    /// </summary>
    private void Hold(Action<bool> press)
    {
        press(true);
        release = () => press(false);
    }

    /// <summary>
    /// Does nothing when nothing is held, so StopGame can call it at any moment to let go of a move
    /// cut short.
    /// </summary>
    private void Release()
    {
        var r = release;
        release = null;
        r?.Invoke();
    }

    /// <summary>
    /// The entry picks the colour that gets the mark, and the code decides right or wrong: entering
    /// RED for a BLUE step shows redWrongMarks. An entry of 0 gets no mark.
    /// </summary>
    private void Mark(int i)
    {
        var code = sequence[i];
        switch (guesses[i])
        {
            case RED:
                SetShown(code == RED ? View.redCorrectMarks : View.redWrongMarks, i, true);
                break;
            case BLUE:
                SetShown(code == BLUE ? View.blueCorrectMarks : View.blueWrongMarks, i, true);
                break;
            case BOTH:
                SetShown(code == BOTH ? View.bothCorrectMarks : View.bothWrongMarks, i, true);
                break;
        }
    }
}
