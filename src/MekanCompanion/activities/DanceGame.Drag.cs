/*
 * Lets the user compose the dance by dragging. The frame update calls CheckForDragStart, which
 * starts DragItem on a press; that routine follows the pointer and hands the release to Drop,
 * which previews, places, moves or discards. danceSequence holds what sits in each slot,
 * placedMoves each copy not yet destroyed, and fades the routine last started per element. The
 * dragging flag admits one drag at a time and blocks clearing meanwhile.
 */
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>Composing by drag and drop: tiles are copied into slots, placed moves move between slots or go away.</summary>
public sealed partial class DanceGame
{
    private const string FADE_ROUTINE = "Fade";

    /// <summary>
    /// Outlives danceSequence: a discarded move leaves its slot at once but stays here until its
    /// fade destroys it.
    /// </summary>
    private readonly List<UiElement> placedMoves = [];
    private readonly Dictionary<UiElement, Routine> fades = [];

    /// <summary>The clear button: every placed move fades away.</summary>
    public void ClearDance()
    {
        if (dragging)
        {
            return;
        }

        for (var i = 0; i < danceSequence.Length; i++)
        {
            if (danceSequence[i] is { } placed)
            {
                // Emptied before the fade starts, so the start button check below already sees an
                // empty row.
                danceSequence[i] = null;
                FadeOutAndDestroyObject(placed);
            }
        }

        CheckStartButtonStatus();
    }

    /// <summary>
    /// Looks for the element itself, not its name, since a placed copy carries its tile's name.
    /// </summary>
    internal bool IsTile(UiElement e) => Array.IndexOf(View.sourceObjects, e) >= 0;

    /// <summary>The slot a placed move is in, or -1 for anything else.</summary>
    internal int SlotOf(UiElement e) => Array.IndexOf(danceSequence, e);

    private void CheckForDragStart()
    {
        if (dragging || keepDancing)
        {
            return;
        }

        var input = Engine.Input;
        if (!input.PointerDown)
        {
            return;
        }

        var hit = canvasRaycaster.HitTestCanvas(canvasRaycaster.WindowToCanvas(input.PointerPosition));
        Log.Info(hit is null ? "TAP !" : "TAP on " + hit.Name);
        if (hit is not null && (IsTile(hit) || SlotOf(hit) >= 0))
        {
            dragging = true;
            dragObject = hit;
            resetPos = hit.LocalPosition;
            hit.BringToFront();
            StartRoutine(DragItem(hit), "DragItem");
        }
    }

    private IEnumerable<Wait> DragItem(UiElement dragged)
    {
        mainControl.UIHit();
        var last = Vector2.Zero;
        while (dragging)
        {
            var input = Engine.Input;
            if (!input.PointerHeld)
            {
                dragging = false;
            }
            else
            {
                // Kept from the last frame the pointer was held, because the release frame reads
                // no position.
                last = canvasRaycaster.WindowToCanvas(input.PointerPosition);
                dragged.WorldPosition = last;
            }

            yield return Wait.NextFrame;
        }

        Drop(dragged, last);
        mainControl.UIHit();
        dragObject = null;
    }

    private void Drop(UiElement dragged, Vector2 releasedAt)
    {
        // Remembered before the element goes back, so a discarded move can fade where it was
        // dropped.
        var letGo = dragged.LocalPosition;
        // Goes back before the hit test, or the dragged element would lie under the pointer and
        // hide the slot. Hitting it now means the release was over its starting place.
        dragged.LocalPosition = resetPos;
        var hit = canvasRaycaster.HitTestCanvas(releasedAt);
        var isTile = IsTile(dragged);
        if (hit is null)
        {
            Log.Info("NO HIT ");
            if (isTile)
            {
                dragged.LocalPosition = sourcePositions[Array.IndexOf(View.sourceObjects, dragged)];
            }
            else
            {
                Discard(dragged, letGo);
            }

            CheckStartButtonStatus();
            return;
        }

        Log.Info("HIT ON: " + hit.Name);
        if (hit == dragged)
        {
            // A tap: a tile previews its move, a placed move stays.
            var move = sourceOffset(dragged);
            if (isTile && move < View.sourceObjects.Length && !doingDanceMove)
            {
                StartRoutine(DoDanceMove(move, false), "DoDanceMove");
            }

            return;
        }

        var slot = Array.IndexOf(View.destObjects, hit);
        // With a move in slot 2 under the pointer, SlotOf gives 2; that entry is emptied and its
        // move destroyed, so the check below finds slot 2 free.
        if (slot < 0 && SlotOf(hit) is var under and >= 0)
        {
            // Dropped on a placed move: it makes way.
            danceSequence[under] = null;
            DestroyPlacedMove(hit);
            slot = under;
        }

        if (slot >= 0)
        {
            // A slot can be hit while still occupied; then nothing is placed and the dragged
            // element stays where it started.
            if (danceSequence[slot] is null)
            {
                Place(isTile ? CopyOf(dragged) : dragged, slot);
            }
        }
        else if (!isTile)
        {
            Discard(dragged, letGo);
        }

        CheckStartButtonStatus();
    }

    private UiElement CopyOf(UiElement tile)
    {
        var copy = tile.Clone(tile.Parent);
        // sourceOffset finds a placed move's number by name, so the copy must keep its tile's.
        copy.Name = tile.Name;
        // The tile may be cloned halfway through its own fade-in.
        copy.GroupAlpha = 1;
        placedMoves.Add(copy);
        FadeInObject(tile);
        return copy;
    }

    /// <summary>
    /// Fills the new slot, then empties any other holding the same move: dragging from slot 1 to 4
    /// leaves 1 null.
    /// </summary>
    private void Place(UiElement placed, int slot)
    {
        placed.LocalPosition = destPositions[slot];
        danceSequence[slot] = placed;
        for (var i = 0; i < danceSequence.Length; i++)
        {
            if (i != slot && danceSequence[i] == placed)
            {
                danceSequence[i] = null;
            }
        }
    }

    /// <summary>A placed move let go away from the slots: it leaves its slot and fades out where it was dropped.</summary>
    private void Discard(UiElement placed, Vector2 at)
    {
        var slot = SlotOf(placed);
        if (slot >= 0)
        {
            danceSequence[slot] = null;
        }

        placed.LocalPosition = at;
        FadeOutAndDestroyObject(placed);
    }

    private void DestroyPlacedMove(UiElement placed)
    {
        // A fade left running would go on changing a destroyed element.
        StopFade(placed);
        placedMoves.Remove(placed);
        placed.Destroy();
    }

    private void RemoveAllPlacedMoves()
    {
        // Runs backwards because each call removes an entry, and over placedMoves so that moves
        // still fading go too.
        for (var i = placedMoves.Count - 1; i >= 0; i--)
        {
            DestroyPlacedMove(placedMoves[i]);
        }

        Array.Clear(danceSequence);
    }

    private void FadeInObject(UiElement go) => StartFade(go, FadeIn(go));

    private void FadeOutAndDestroyObject(UiElement go)
    {
        // A vanishing move is no place to drop another one on.
        go.ReceivesHits = false;
        StartFade(go, FadeOutAndDestroy(go));
    }

    private void StartFade(UiElement go, IEnumerable<Wait> fade)
    {
        // Two fades on one element would both write its alpha.
        StopFade(go);
        fades[go] = StartRoutine(fade, FADE_ROUTINE);
    }

    private void StopFade(UiElement go)
    {
        if (fades.Remove(go, out var running))
        {
            StopRoutine(running);
        }
    }

    private static IEnumerable<Wait> FadeIn(UiElement go)
    {
        go.GroupAlpha = 0;
        var t = 0f;
        while (t < 1)
        {
            t = MathF.Min(t + Engine.Clock.DeltaTime, 1);
            go.GroupAlpha = t;
            yield return Wait.NextFrame;
        }
    }

    private IEnumerable<Wait> FadeOutAndDestroy(UiElement go)
    {
        go.GroupAlpha = 1;
        var size = go.Scale;
        var t = 0f;
        while (t < 1)
        {
            // Doubled time makes this last about half a second: a 0.1 second frame adds 0.2,
            // leaving alpha 0.8 and 80% of the starting size.
            t = MathF.Min(t + (2 * Engine.Clock.DeltaTime), 1);
            go.GroupAlpha = 1 - t;
            go.Scale = size * (1 - t);
            yield return Wait.NextFrame;
        }

        fades.Remove(go);
        placedMoves.Remove(go);
        go.Destroy();
    }
}
