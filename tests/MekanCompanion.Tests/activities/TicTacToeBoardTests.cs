using MekanCompanion.Activities;
using MekanCompanion.Tests.Core;

namespace MekanCompanion.Tests.Activities;

public sealed class TicTacToeBoardTests
{
    private const int X = TicTacToe.PLAYERS_MOVE;
    private const int O = TicTacToe.MEKANS_MOVE;

    public static TheoryData<int, int, int> EveryLine => new()
    {
        { 0, 1, 2 }, { 3, 4, 5 }, { 6, 7, 8 }, { 0, 3, 6 }, { 1, 4, 7 }, { 2, 5, 8 }, { 0, 4, 8 }, { 2, 4, 6 },
    };

    [Theory]
    [MemberData(nameof(EveryLine))]
    public void EachOfTheEightLinesWinsForWhoeverHoldsItAndTwoOfItAreTheWinningOrBlockingCell(int a, int b, int c)
    {
        foreach (var who in new[] { X, O })
        {
            var full = Board((a, who), (b, who), (c, who));
            Assert.True(full.CheckForWin(who));
            Assert.False(full.CheckForWin(-who));

            // The gap of a two-in-a-line is found for its owner, wherever the gap is.
            Assert.Equal(c, Board((a, who), (b, who)).FindWinningMove(who));
            Assert.Equal(a, Board((b, who), (c, who)).FindWinningMove(who));
            Assert.Equal(-1, Board((a, who), (b, who), (c, -who)).FindWinningMove(who));
        }

        Assert.False(Board((a, X), (b, X), (c, O)).CheckForWin(X));
    }

    [Fact]
    public void AFullBoardWithoutALineIsATieAndOneEmptyCellIsNot()
    {
        // X O X / X O O / O X X
        var full = Cells(X, O, X, X, O, O, O, X, X);
        Assert.False(full.CheckForWin(X));
        Assert.False(full.CheckForWin(O));
        Assert.True(full.CheckForTie());

        full[8] = 0;
        Assert.False(full.CheckForTie());
    }

    [Fact]
    public void TheWinningCellIsTakenFromTheFirstLineInRowColumnDiagonalOrder()
    {
        // Rows 0 and 2 both lack one cell: the top row comes first.
        Assert.Equal(2, Board((0, O), (1, O), (6, O), (7, O)).FindWinningMove(O));

        // A column (1,4,7) before the anti-diagonal (2,4,6).
        Assert.Equal(7, Board((1, O), (4, O), (6, O), (0, X)).FindWinningMove(O));
    }

    [Theory]
    [InlineData(0, 0)] // taken by X
    [InlineData(8, 0)] // taken by O
    [InlineData(1, 1)] // its row; its column has no X
    [InlineData(4, 1)] // the anti-diagonal; the diagonal holds the O
    [InlineData(3, 0)] // its column already holds two X: no new threat
    [InlineData(2, 2)] // a fork: the row and the anti-diagonal
    public void TroubleCountsTheThreatsAMarkWouldMake(int cell, int expected)
    {
        // X . . / . . . / X . O    (X at 0 and 6, O at 8)
        var board = Board((0, X), (6, X), (8, O));
        Assert.Equal(expected, board.ToubleCount(X, cell));
    }

    [Fact]
    public void TheForkIsTheLowestCellThatMakesTwoThreats()
    {
        var board = Board((0, X), (6, X), (8, O));
        Assert.Equal(2, board.FindDoubleTrouble(X));
        Assert.Equal(-1, Board((4, O)).FindDoubleTrouble(O));
    }

    [Fact]
    public void TheMekansThreatIsSkippedWhenTheForcedAnswerIsTheUsersForkCell()
    {
        // . . X / . O . / X . .   A mekan mark on 0 forces X onto 8, which is also X's fork.
        var board = Board((2, X), (6, X), (4, O));
        Assert.True(board.ToubleCount(O, 0) > 0);
        Assert.Equal(1, board.FindSingleTrouble(O));

        // The user's threat is not checked that way: the first cell that makes one.
        Assert.Equal(0, board.FindSingleTrouble(X));

        // The trial marks are taken back.
        Assert.Equal([0, 0, X, 0, O, 0, X, 0, 0], Snapshot(board));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 5)]
    [InlineData(6, 8)]
    public void TheRandomMoveIsTheDrawnEmptyCellInIndexOrder(int k, int expected)
    {
        var random = new ScriptedRandom(k);
        Assert.Equal(expected, Board((0, X), (4, O)).FindRandomMove(random));
    }

    [Fact]
    public void TheRandomMoveDrawsFromTheNumberOfEmptyCells()
    {
        var random = new RecordingRandom();
        Board((0, X), (4, O), (8, X)).FindRandomMove(random);
        Assert.Equal([(0, 6)], random.Asked);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    [InlineData(4, 8)]
    public void OpeningAtBothUpperLevelsTheMekanTakesTheCornerOrCentreItDraws(int draw, int cell)
    {
        byte reaction = 4;
        Assert.Equal(cell, Board().SelectMekanLevelMove(0, new ScriptedRandom(draw), ref reaction));
        Assert.Equal(cell, Board().SelectMibbLevelMove(0, new ScriptedRandom(draw), ref reaction));
        Assert.Equal(4, reaction);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    public void AtTheStrongestLevelTheMekanAnswersAnOpeningOffTheCentreWithTheCentre(int userCell)
    {
        byte reaction = 4;
        Assert.Equal(4, Board((userCell, X)).SelectMekanLevelMove(1, new ScriptedRandom(0), ref reaction));
        Assert.Equal(4, reaction);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 0)] // the centre's draw goes to corner 0, which so comes twice as often
    [InlineData(3, 6)]
    [InlineData(4, 8)]
    public void AtTheStrongestLevelTheMekanAnswersTheCentreWithACorner(int draw, int cell)
    {
        byte reaction = 4;
        Assert.Equal(cell, Board((4, X)).SelectMekanLevelMove(1, new ScriptedRandom(draw), ref reaction));
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(2, 6)]
    [InlineData(6, 2)]
    [InlineData(8, 0)]
    public void AfterOpeningOnACornerAgainstTheCentreTheMekanTakesTheOppositeCorner(int first, int opposite)
    {
        byte reaction = 4;
        Assert.Equal(opposite, Board((first, O), (4, X)).SelectMekanLevelMove(2, new ScriptedRandom(0), ref reaction));

        // Answered anywhere else, it takes the centre.
        Assert.Equal(4, Board((first, O), (first == 0 ? 1 : 0, X)).SelectMekanLevelMove(2, new ScriptedRandom(0), ref reaction));
        Assert.Equal(4, reaction);
    }

    [Theory]
    [InlineData(0, 8, 0, 1)]
    [InlineData(0, 8, 3, 7)]
    [InlineData(2, 6, 1, 3)]
    public void AgainstOppositeCornersAroundItsCentreTheMekanPlaysAnEdgeAndChuckles(int a, int b, int draw, int edge)
    {
        byte reaction = 4;
        Assert.Equal(edge, Board((a, X), (4, O), (b, X)).SelectMekanLevelMove(3, new ScriptedRandom(draw), ref reaction));
        Assert.Equal(5, reaction);
    }

    [Fact]
    public void WinningComesBeforeBlockingAtBothUpperLevelsWithTheirOwnSounds()
    {
        // O O . / X X . / . . .
        var board = Board((0, O), (1, O), (3, X), (4, X));
        byte strongest = 4;
        byte middle = 4;
        Assert.Equal(2, board.SelectMekanLevelMove(4, new ScriptedRandom(0), ref strongest));
        Assert.Equal(2, board.SelectMibbLevelMove(4, new ScriptedRandom(0), ref middle));
        Assert.Equal((4, 2), (strongest, middle));
    }

    [Fact]
    public void ABlockIsVoicedGrumblyAtBothUpperLevels()
    {
        // O . . / X X . / . . .   The user opened, the centre is not the mekan's: no book move.
        var board = Board((0, O), (3, X), (4, X));
        byte strongest = 4;
        byte middle = 4;
        Assert.Equal(5, board.SelectMekanLevelMove(3, new ScriptedRandom(0), ref strongest));
        Assert.Equal(5, board.SelectMibbLevelMove(3, new ScriptedRandom(0), ref middle));
        Assert.Equal((1, 1), (strongest, middle));
    }

    [Fact]
    public void TheStrongestLevelForksAmazedWhereTheMiddleLevelMakesAChucklingThreat()
    {
        // O . . / X O . / . . X   Cell 1 makes two threats at once.
        var board = Board((0, O), (4, O), (3, X), (8, X));
        byte strongest = 4;
        byte middle = 4;
        Assert.Equal(1, board.SelectMekanLevelMove(4, new ScriptedRandom(0), ref strongest));
        Assert.Equal(1, board.SelectMibbLevelMove(4, new ScriptedRandom(0), ref middle));
        Assert.Equal((2, 5), (strongest, middle));
    }

    [Fact]
    public void TheMiddleLevelMakesOnlyASafeThreat()
    {
        byte reaction = 4;
        Assert.Equal(1, Board((2, X), (6, X), (4, O)).SelectMibbLevelMove(3, new ScriptedRandom(0), ref reaction));
        Assert.Equal(5, reaction);
    }

    [Fact]
    public void WithNothingToWinBlockOrThreatenTheStrongestLevelTakesTheDrawnCell()
    {
        // X O X / X O O / O X .
        byte reaction = 4;
        var board = Cells(X, O, X, X, O, O, O, X, 0);
        Assert.Equal(8, board.SelectMekanLevelMove(8, new ScriptedRandom(0), ref reaction));
        Assert.Equal(4, reaction);
    }

    [Fact]
    public void TheWeakestLevelPlaysTheDrawnCellEvenWhenItCouldWin()
    {
        var board = Board((0, O), (1, O), (3, X), (4, X));
        Assert.Equal(5, board.SelectHumanLevelMove(new ScriptedRandom(1)));
    }

    [Fact]
    public void ABoardHasExactlyNineCells() =>
        Assert.Throws<ArgumentException>(() => new TicTacToeBoard(new int[8]));

    private static TicTacToeBoard Board(params (int Cell, int Who)[] marks)
    {
        var board = new TicTacToeBoard(new int[TicTacToeBoard.CELLS]);
        foreach (var (cell, who) in marks)
        {
            board[cell] = who;
        }

        return board;
    }

    private static TicTacToeBoard Cells(params int[] cells) => new(cells);

    private static int[] Snapshot(TicTacToeBoard board) => [.. Enumerable.Range(0, TicTacToeBoard.CELLS).Select(c => board[c])];

    private sealed class RecordingRandom : MekanCompanion.Platform.IRandomSource
    {
        public List<(int Min, int Max)> Asked { get; } = [];

        public int Range(int min, int max)
        {
            Asked.Add((min, max));
            return min;
        }

        public float Range(float min, float max) => min;
    }
}
