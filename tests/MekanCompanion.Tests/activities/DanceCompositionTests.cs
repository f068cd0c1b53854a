/*
 * Checks how a dance is put together by dragging tiles from a palette into slots, and what happens
 * to tiles and placed moves dropped elsewhere, tapped, cleared or left behind. The fixture is
 * opened on the dance face before each test, and the tests act through its Place, Drag and Tap
 * helpers, then advance frames to let fades finish. Two views of the state have to agree:
 * danceSequence says which move a slot holds, while the screen's elements carry position, opacity
 * and destruction. The sequence changes at once, and faded moves are destroyed only later.
 */
using System.Numerics;
using MekanCompanion.Activities;
using MekanCompanion.App;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Tests.Activities;

public sealed class DanceCompositionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets a fresh
    /// fixture and no placed move carries over to the next.
    /// </summary>
    private readonly DanceFixture f = new();

    public DanceCompositionTests() => f.OpenDanceFace();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The palette tile itself is never used up: the slot gets a copy with the same name, and the
    /// tile returns to its recorded position, nearly transparent at first and fully visible after
    /// about a second.
    /// </summary>
    [Fact]
    public void ATileDroppedOnAnEmptySlotLeavesANamedCopyThereAndFadesBackInInThePalette()
    {
        var tile = f.Tile(2);
        var placed = f.Place(2, 0);

        Assert.NotSame(tile, placed);
        Assert.Equal(tile.Name, placed.Name);
        Assert.Equal(2, f.Game.sourceOffset(placed));
        Assert.Equal(f.Game.destPositions[0], placed.LocalPosition);
        // The probe lies two units inside the slot's edge, beyond the move lying on it, so the
        // slot itself must be hit.
        Assert.Same(f.Slot(0), f.Screens.Ui.HitTestCanvas(placed.WorldPosition + new Vector2(0, -f.Slot(0).Size.Y / 2 + 2)));
        Assert.Equal(f.Game.sourcePositions[2], tile.LocalPosition);
        Assert.True(tile.GroupAlpha < 0.2f, "the tile starts its fade-in: " + tile.GroupAlpha);
        Assert.True(f.Hub.LogLines.Has("TAP on " + tile.Name));
        Assert.True(f.Hub.LogLines.Has("HIT ON: " + f.Slot(0).Name));

        f.Host.RunFor(1.1f);
        Assert.Equal(1f, tile.GroupAlpha);
        Assert.Equal(1f, placed.GroupAlpha);
    }

    /// <summary>
    /// A slot holds one move. The old one is destroyed with the drop, without the fade used for
    /// moves that are dragged away.
    /// </summary>
    [Fact]
    public void ATileDroppedOnAPlacedMoveReplacesIt()
    {
        var old = f.Place(0, 3);
        f.Drag(f.Tile(5), old);

        Assert.True(old.IsDestroyed);
        Assert.Equal(5, f.Game.sourceOffset(f.Placed(3)));
        Assert.Single(f.Game.danceSequence, s => s is not null);
    }

    /// <summary>
    /// This is a replacement, not a swap: the dragged move keeps its identity and takes slot 2, the
    /// move that was there is destroyed, and slot 0 ends empty.
    /// </summary>
    [Fact]
    public void APlacedMoveDroppedOnAnotherRemovesTheOtherAndLeavesItsOwnSlotEmpty()
    {
        var first = f.Place(0, 0);
        var other = f.Place(1, 2);
        f.Drag(first, other);

        Assert.True(other.IsDestroyed);
        Assert.Same(first, f.Placed(2));
        Assert.Null(f.Placed(0));
        Assert.Equal(f.Game.destPositions[2], first.LocalPosition);
    }

    [Fact]
    public void APlacedMoveDraggedToAnEmptySlotMovesThere()
    {
        var placed = f.Place(6, 1);
        f.Drag(placed, f.Slot(5));

        Assert.Same(placed, f.Placed(5));
        Assert.Null(f.Placed(1));
        Assert.False(placed.IsDestroyed);
    }

    /// <summary>
    /// Replacing needs a hit on the placed move itself. Here the pointer is let go two units inside
    /// the slot's left edge, where the slot is hit instead, so the drop is refused.
    /// </summary>
    [Fact]
    public void AnOccupiedSlotHitBesideItsMoveTakesNothingAndTheTileGoesBack()
    {
        var placed = f.Place(0, 4);
        var slot = f.Slot(4).WorldRect;
        var edge = f.Window(new Vector2(slot.X + 2, slot.Center.Y));
        Assert.Same(f.Slot(4), f.Screens.Ui.HitTest(edge));

        f.Drag(f.Tile(3), edge);

        Assert.Same(placed, f.Placed(4));
        Assert.Equal(f.Game.sourcePositions[3], f.Tile(3).LocalPosition);
        Assert.Single(f.Game.danceSequence, s => s is not null);
    }

    public static TheoryData<string> AwayFromTheSlots => ["backdrop", "palette tile", "off the window"];

    /// <summary>
    /// The slot is emptied and Start locked at the moment of release, but the element lives on at
    /// the drop point while it shrinks and fades.
    /// </summary>
    [Theory]
    [MemberData(nameof(AwayFromTheSlots))]
    public void APlacedMoveLetGoAwayFromTheSlotsFadesAndShrinksAwayInHalfASecond(string where)
    {
        var placed = f.Place(2, 6);
        // The last arm stands for "off the window": negative window coordinates lie outside on
        // both axes, so nothing is hit and the log says so.
        var to = where switch
        {
            "backdrop" => f.Window(new Vector2(960, 540)),
            "palette tile" => f.Screens.At(f.Tile(4)),
            _ => new Vector2(-40, -40),
        };
        f.Drag(placed, to);

        Assert.Null(f.Placed(6));
        Assert.True(where == "off the window" ? f.Hub.LogLines.Has("NO HIT ") : f.Hub.LogLines.HasPart("HIT ON: "));
        Assert.False(placed.IsDestroyed);
        Assert.Equal(f.Screens.Ui.WindowToCanvas(to), placed.WorldPosition, new Vector2Comparer(1f));
        // The upper bounds prove that the fade has begun and the lower ones that it has not run
        // far, since the drag has only just ended.
        Assert.InRange(placed.Scale.X, 0.5f, 0.99f);
        Assert.InRange(placed.GroupAlpha, 0.5f, 0.99f);
        Assert.False(f.Game.View.startButton.Interactable);

        f.Host.RunFor(0.55f);
        Assert.True(placed.IsDestroyed);
        // In the palette case the drop landed on tile 4, which must not have been moved or taken
        // by it.
        Assert.Equal(f.Game.sourcePositions[4], f.Tile(4).LocalPosition);
    }

    [Theory]
    [InlineData("backdrop")]
    [InlineData("off the window")]
    public void ATileLetGoAwayFromTheSlotsGoesBackToThePalette(string where)
    {
        var to = where == "backdrop" ? f.Window(new Vector2(960, 540)) : new Vector2(-40, -40);
        f.Drag(f.Tile(1), to);

        Assert.Equal(f.Game.sourcePositions[1], f.Tile(1).LocalPosition);
        Assert.All(f.Game.danceSequence, Assert.Null);
        // The tile must still be a child of the dance screen after the drag, so tiles and slots
        // together keep their full number.
        Assert.Equal(DanceCatalog.MOVE_COUNT + DanceLayout.SLOT_COUNT, f.Game.View.danceScreen.Children.Count(c => f.Game.IsTile(c) || f.Game.View.destObjects.Contains(c)));
    }

    /// <summary>
    /// One preview runs at a time. Taps on the same tile and on another are both ignored rather
    /// than queued, which is why the later tap on tile 0 gives a count of exactly one.
    /// </summary>
    [Fact]
    public void TappingATileWhileItsPreviewRunsDoesNothingAndAfterwardsPreviewsAgain()
    {
        f.Tap(f.Tile(2));
        Assert.True(f.Game.doingDanceMove);
        Assert.Equal(1, f.Hub.LogLines.Count("DoDanceMove: 2"));

        f.Tap(f.Tile(2));
        f.Tap(f.Tile(0));
        Assert.Equal(1, f.Hub.LogLines.Count("DoDanceMove: 2"));
        Assert.Equal(0, f.Hub.LogLines.Count("DoDanceMove: 0"));

        f.Host.RunUntil(() => !f.Game.doingDanceMove, 300, "the preview to end");
        f.Tap(f.Tile(0));
        Assert.Equal(1, f.Hub.LogLines.Count("DoDanceMove: 0"));
        Assert.All(f.Game.danceSequence, Assert.Null);
    }

    [Fact]
    public void TappingAPlacedMoveLeavesItWhereItIsAndPreviewsNothing()
    {
        var placed = f.Place(3, 2);
        f.Tap(placed);

        Assert.Same(placed, f.Placed(2));
        Assert.Equal(f.Game.destPositions[2], placed.LocalPosition);
        Assert.False(f.Game.doingDanceMove);
    }

    /// <summary>
    /// A single move in any slot is enough, here slot 7 with those before it empty. Clearing
    /// empties the sequence at once, but the elements fade for about half a second before they are
    /// destroyed.
    /// </summary>
    [Fact]
    public void StartIsOfferedWithTheFirstPlacedMoveAndClearingTakesItAwayAgain()
    {
        var start = f.Game.View.startButton;
        Assert.False(start.Interactable);
        f.Place(0, 7);
        Assert.True(start.Interactable);
        var second = f.Place(1, 0);

        f.Screens.Click(f.Game.View.clearBtn);
        Assert.All(f.Game.danceSequence, Assert.Null);
        Assert.False(start.Interactable);
        Assert.False(second.IsDestroyed);
        f.Host.RunFor(0.55f);
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// Tile positions are recorded once and reused. A second recording, or a second change of the
    /// anchors, could shift or resize the tiles, so the test compares the list by reference and the
    /// layout by value.
    /// </summary>
    [Fact]
    public void ShowingTheScreenAgainRemovesEveryMoveAndLaysThePaletteOutAsRecordedOnce()
    {
        var positions = f.Game.sourcePositions;
        var size = f.Tile(0).Size;
        f.Place(0, 0);
        f.Place(4, 1);

        // Leave in the middle of a drag: the tile goes back.
        f.Screens.Down(f.Tile(5));
        f.Screens.Hold(f.Screens.At(f.Slot(6)));
        Assert.True(f.Game.dragging);
        // Closing has to end the drag by itself, as no pointer release follows. The state is
        // checked without a frame in between.
        f.Hub.Hub.ReturnToMainMenu();
        Assert.False(f.Game.dragging);
        Assert.Equal(positions[5], f.Tile(5).LocalPosition);

        f.Hub.Hub.OnDanceButton();
        f.Frame();
        Assert.True(f.Game.OnMusicFace);
        Assert.All(f.Game.danceSequence, Assert.Null);
        // Placed copies carry names starting with "Dance." as tiles do but are not tiles. One
        // frame after reopening none may be left.
        Assert.DoesNotContain(f.Game.View.danceScreen.Children, c => c.Name.StartsWith("Dance.", StringComparison.Ordinal) && !f.Game.IsTile(c));
        Assert.Same(positions, f.Game.sourcePositions);
        for (var i = 0; i < DanceCatalog.MOVE_COUNT; i++)
        {
            Assert.Equal(positions[i], f.Tile(i).LocalPosition);
            Assert.Equal(new Vector2(0.5f), f.Tile(i).AnchorMin);
            Assert.Equal(size.X, f.Tile(i).Size.X, 2);
            Assert.Equal(size.Y, f.Tile(i).Size.Y, 2);
            Assert.Equal(1f, f.Tile(i).GroupAlpha);
        }
    }

    /// <summary>
    /// Tile 3 starts at 186 + 3 * 228 = 870 and is 180 wide, so its centre is x = 960. With 262 +
    /// 113 = 375 for y and the canvas centre at (960, 540), the local position is (0, -165).
    /// </summary>
    [Fact]
    public void TheAnchorBoxesBecomeFixedBoxesThatKeepTheirPlace()
    {
        var tile = f.Tile(3);
        Assert.Equal(new Vector2(0.5f), tile.AnchorMax);
        Assert.Equal(new Vector2(180, 226), tile.Size);
        var x = 186 + (3 * 228) + 90f;
        Assert.Equal(new Vector2(x - 960, 262 + 113 - 540), tile.LocalPosition);
        Assert.Equal(new Vector2(x - 960, 262 + 113 - 540), f.Game.sourcePositions[3]);
        Assert.Equal(new Vector2(x, 262 + 113), tile.WorldPosition);
    }

    /// <summary>
    /// Matching by width keeps the canvas 1920 wide, so a 900 by 720 window makes it 1920 * 720 /
    /// 900 = 1536 high. Slots move with that, and both a new move and one placed earlier must land
    /// on the slot's current centre.
    /// </summary>
    [Fact]
    public void MovesLandInTheirSlotsAfterTheWindowHasReshapedTheCanvas()
    {
        f.Place(0, 0);
        var ui = f.Screens.Ui;
        ui.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        ui.MatchWidthOrHeight = 0;
        ui.WindowSize = new Vector2(900, 720);
        f.Frame();
        Assert.True(ui.CanvasSize.Y > 1400, "a taller canvas: " + ui.CanvasSize);

        var second = f.Place(1, 1);
        f.Drag(f.Placed(0)!, f.Slot(4));
        Assert.Equal(f.Slot(1).WorldRect.Center, second.WorldRect.Center, new Vector2Comparer(0.01f));
        Assert.Equal(f.Slot(4).WorldRect.Center, f.Placed(4)!.WorldRect.Center, new Vector2Comparer(0.01f));
        Assert.Null(f.Placed(0));
    }

    /// <summary>
    /// At least one move has to be placed first, since Start is locked while the sequence is empty.
    /// </summary>
    [Fact]
    public void NoDragStartsWhileTheMekanDances()
    {
        f.Place(0, 0);
        f.Screens.Click(f.Game.View.startButton);
        f.Frame();
        Assert.True(f.Game.keepDancing);

        f.Drag(f.Tile(1), f.Slot(1));
        Assert.Null(f.Placed(1));
        Assert.False(f.Game.dragging);
        Assert.Equal(f.Game.sourcePositions[1], f.Tile(1).LocalPosition);
    }

    [Fact]
    public void TheDanceTileOfTheMenuOpensTheDanceScreenOnTheSongsWithTheMenuButton()
    {
        var hub = f.Hub.Hub;
        // The constructor has already opened the dance face, so the test returns to the menu first
        // to see what a fresh opening shows.
        hub.ReturnToMainMenu();
        f.Frame();
        f.Open();
        Assert.Equal(OndrelGUI.ACTIVITY_DANCE, hub.currentActivity);
        Assert.Same(f.Game, hub.danceActivity);
        Assert.True(f.Game.OnMusicFace);
        Assert.False(f.Game.View.danceScreen.ActiveSelf);
        Assert.False(f.Game.View.discontinueBtn.ActiveSelf);
        Assert.False(f.Game.View.startButton.Interactable);
        Assert.True(hub.mainMenuButton!.IsShown);
        Assert.Same(((MekanCompanion.App.Screens.MainMenuButtonScreen)hub.mainMenuButton).Button, f.Game.mainMenuButton);
    }

    /// <summary>
    /// Compares positions by distance, so rounding in the conversion between window and canvas does
    /// not fail a test.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearby ones may differ in their
        /// bits, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
