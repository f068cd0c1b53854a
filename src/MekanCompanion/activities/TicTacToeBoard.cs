using MekanCompanion.Platform;

namespace MekanCompanion.Activities;

/// <summary>
/// The tic-tac-toe board (0 empty, 1 the user's X, -1 the mekan's O, cells row by row) and the
/// ways the mekan reads it: lines, wins, forks, threats, and the move of each level. Lines and
/// cells are always scanned in one fixed order, so a choice between equal cells is repeatable.
/// </summary>
public sealed class TicTacToeBoard
{
    public const int CELLS = 9;
    public const int CENTRE = 4;

    private const int PLAYER = TicTacToe.PLAYERS_MOVE;
    private const int MEKAN = TicTacToe.MEKANS_MOVE;

    /// <summary>Rows top to bottom, columns left to right, the diagonal (0,4,8), the anti-diagonal (2,4,6).</summary>
    private static readonly int[][] Lines =
    [
        [0, 1, 2], [3, 4, 5], [6, 7, 8],
        [0, 3, 6], [1, 4, 7], [2, 5, 8],
        [0, 4, 8], [2, 4, 6],
    ];

    /// <summary>For each cell, the lines through it in line order: its row, its column, then any diagonal.</summary>
    private static readonly int[][][] LinesThrough = [.. Enumerable.Range(0, CELLS).Select(c => Lines.Where(l => l.Contains(c)).ToArray())];

    private readonly int[] moves;

    /// <summary>Reads and changes <paramref name="moves"/> in place; it must have exactly nine cells.</summary>
    public TicTacToeBoard(int[] moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        if (moves.Length != CELLS)
        {
            throw new ArgumentException("A tic-tac-toe board has exactly " + CELLS + " cells, not " + moves.Length + ".", nameof(moves));
        }

        this.moves = moves;
    }

    public int this[int cell]
    {
        get => moves[cell];
        set => moves[cell] = value;
    }

    public void Clear() => Array.Clear(moves);

    /// <summary>True when some line holds <paramref name="who"/> in all three cells.</summary>
    public bool CheckForWin(int who) => WinningLine(who) is not null;

    /// <summary>The first line that <paramref name="who"/> holds whole, or null.</summary>
    public IReadOnlyList<int>? WinningLine(int who)
    {
        foreach (var l in Lines)
        {
            if (moves[l[0]] == who && moves[l[1]] == who && moves[l[2]] == who)
            {
                return l;
            }
        }

        return null;
    }

    /// <summary>True when no cell is empty; only meaningful once no line is won.</summary>
    public bool CheckForTie() => Array.IndexOf(moves, 0) < 0;

    /// <summary>
    /// The empty cell of the first line in which <paramref name="forWho"/> holds the other two, or -1:
    /// with -1 the mekan's winning cell, with 1 the cell that blocks the user.
    /// </summary>
    public int FindWinningMove(int forWho)
    {
        foreach (var l in Lines)
        {
            var held = 0;
            var empty = -1;
            foreach (var c in l)
            {
                if (moves[c] == forWho)
                {
                    held++;
                }
                else if (moves[c] == 0)
                {
                    empty = c;
                }
            }

            if (held == 2 && empty >= 0)
            {
                return empty;
            }
        }

        return -1;
    }

    /// <summary>
    /// How many two-in-a-line threats a mark of <paramref name="forWho"/> at <paramref name="atSpot"/>
    /// would make: lines through the cell where <paramref name="forWho"/> holds one cell and the other
    /// two are empty. 0 when the cell is taken.
    /// </summary>
    public int ToubleCount(int forWho, int atSpot)
    {
        if (moves[atSpot] != 0)
        {
            return 0;
        }

        var count = 0;
        foreach (var l in LinesThrough[atSpot])
        {
            var held = 0;
            var empty = 0;
            foreach (var c in l)
            {
                if (moves[c] == forWho)
                {
                    held++;
                }
                else if (moves[c] == 0)
                {
                    empty++;
                }
            }

            if (held == 1 && empty == 2)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The lowest cell where a mark of <paramref name="forWho"/> makes two threats at once (a fork), or -1.</summary>
    public int FindDoubleTrouble(int forWho)
    {
        for (var c = 0; c < CELLS; c++)
        {
            if (ToubleCount(forWho, c) >= 2)
            {
                return c;
            }
        }

        return -1;
    }

    /// <summary>
    /// The first cell where a mark of <paramref name="forWho"/> makes a threat. For the mekan, a threat
    /// is skipped when the user's forced answer to it would be the user's own fork cell. -1 if none.
    /// </summary>
    public int FindSingleTrouble(int forWho)
    {
        for (var c = 0; c < CELLS; c++)
        {
            if (ToubleCount(forWho, c) == 0)
            {
                continue;
            }

            if (forWho != MEKAN)
            {
                return c;
            }

            moves[c] = MEKAN;
            var forced = FindWinningMove(MEKAN);
            var fork = FindDoubleTrouble(PLAYER);
            moves[c] = 0;
            if (forced != fork)
            {
                return c;
            }
        }

        return -1;
    }

    /// <summary>A uniformly drawn empty cell (the k-th in index order); 0 when the board is full.</summary>
    public int FindRandomMove(IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var n = 0;
        foreach (var v in moves)
        {
            if (v == 0)
            {
                n++;
            }
        }

        var k = random.Range(0, n);
        for (var c = 0; c < CELLS; c++)
        {
            if (moves[c] == 0 && k-- == 0)
            {
                return c;
            }
        }

        return 0;
    }

    /// <summary>
    /// The strongest level: an opening book for the first marks, then win, block, fork, safe threat,
    /// else a random cell. <paramref name="moveCnt"/> is the number of marks on the board;
    /// <paramref name="moveReaction"/> comes in as 4 and is changed to the sound group that voices the choice.
    /// </summary>
    public int SelectMekanLevelMove(int moveCnt, IRandomSource random, ref byte moveReaction)
    {
        ArgumentNullException.ThrowIfNull(random);
        switch (moveCnt)
        {
            case 0:
                return RandomCornerOrCentre(random);
            case 1:
                if (moves[CENTRE] == 0)
                {
                    return CENTRE;
                }

                // Twice a draw from [0, 5) with the centre folded onto corner 0: corner 0 comes up twice as often.
                var corner = RandomCornerOrCentre(random);
                return corner == CENTRE ? 0 : corner;
            case 2:
                if (moves[CENTRE] == 0)
                {
                    return CENTRE;
                }

                if (moves[CENTRE] == PLAYER)
                {
                    if (moves[6] == MEKAN)
                    {
                        return 2;
                    }

                    if (moves[2] == MEKAN)
                    {
                        return 6;
                    }

                    if (moves[8] == MEKAN)
                    {
                        return 0;
                    }

                    if (moves[0] == MEKAN)
                    {
                        return 8;
                    }
                }

                break;
            case 3:
                if (moves[CENTRE] == MEKAN && ((moves[0] == PLAYER && moves[8] == PLAYER) || (moves[2] == PLAYER && moves[6] == PLAYER)))
                {
                    // Against two opposite corners a corner loses to a fork; an edge forces the user instead.
                    moveReaction = 5;
                    return (2 * random.Range(0, 4)) + 1;
                }

                break;
        }

        var cell = FindWinningMove(MEKAN);
        if (cell >= 0)
        {
            return cell;
        }

        cell = FindWinningMove(PLAYER);
        if (cell >= 0)
        {
            moveReaction = 1;
            return cell;
        }

        cell = FindDoubleTrouble(MEKAN);
        if (cell >= 0)
        {
            moveReaction = 2;
            return cell;
        }

        cell = FindSingleTrouble(MEKAN);
        return cell >= 0 ? cell : FindRandomMove(random);
    }

    /// <summary>The middle level: a random corner or centre to open, then win, block, threat, else a random cell.</summary>
    public int SelectMibbLevelMove(int moveCnt, IRandomSource random, ref byte moveReaction)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (moveCnt == 0)
        {
            return RandomCornerOrCentre(random);
        }

        var cell = FindWinningMove(MEKAN);
        if (cell >= 0)
        {
            moveReaction = 2;
            return cell;
        }

        cell = FindWinningMove(PLAYER);
        if (cell >= 0)
        {
            moveReaction = 1;
            return cell;
        }

        cell = FindSingleTrouble(MEKAN);
        if (cell >= 0)
        {
            moveReaction = 5;
            return cell;
        }

        return FindRandomMove(random);
    }

    /// <summary>The weakest level: any empty cell.</summary>
    public int SelectHumanLevelMove(IRandomSource random) => FindRandomMove(random);

    private static int RandomCornerOrCentre(IRandomSource random) => 2 * random.Range(0, 5);
}
