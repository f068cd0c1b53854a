namespace MekanCompanion.Activities;

/// <summary>
/// The pictures of the tic-tac-toe screen, by their names in the art's sprite library (the system
/// library cannot see the art, so the names are written here and a test holds them to the catalogue).
/// </summary>
public static class TicTacToeSprites
{
    public const string Board = "TicTacToe.Board";
    public const string Cell = "TicTacToe.Cell";
    public const string X = "TicTacToe.X";
    public const string O = "TicTacToe.O";
    public const string CoinMekan = "Coin.Mekan";
    public const string CoinPlayer = "Coin.Player";

    /// <summary>Steps of the coin's half turn, as the art draws them.</summary>
    public const int COIN_FLIP_STEPS = 12;

    /// <summary>The coin turned over by step 0 (the mekan's face) to <see cref="COIN_FLIP_STEPS"/> (the player's), by step.</summary>
    public static IReadOnlyList<string> CoinFlip { get; } =
        [CoinMekan, .. Enumerable.Range(1, COIN_FLIP_STEPS - 1).Select(s => "Coin.Flip." + s.ToString(System.Globalization.CultureInfo.InvariantCulture)), CoinPlayer];

    /// <summary>The easy level's face while it is chosen or nothing is, and while the other level is.</summary>
    public const string EasyBold = "Group.Happy";
    public const string EasyDull = "Group.Grumbly";
    public const string HardBold = "Group.Enemy";
    public const string HardDull = "Group.Grumbly";
    public const string Expert = "Group.Blaster";

    public const string MekanT = "Mekan.T.0.0";
    public const string MekanKX = "Mekan.KX.0.0";

    /// <summary>Result pictures: the user won, the mekan won, a draw.</summary>
    public const string ResultWin = "Group.Happy";
    public const string ResultLose = "Group.Chuckly";
    public const string ResultDraw = "Group.Friendly";

    public const string Replay = "Icon.Return";
    public const string Menu = "Icon.Prev";

    /// <summary>Every name above, for the test that holds them to the catalogue.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Board, Cell, X, O, CoinMekan, CoinPlayer, EasyBold, EasyDull, HardBold, HardDull, Expert,
        MekanT, MekanKX, ResultWin, ResultLose, ResultDraw, Replay, Menu, .. CoinFlip,
    ];
}
