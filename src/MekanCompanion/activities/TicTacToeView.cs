using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.Activities;

/// <summary>The tic-tac-toe screen's elements as its layout built them, and the looks that mark a choice, a turn and a won line.</summary>
public sealed class TicTacToeView
{
    private static readonly Rgba WonTint = Rgba.FromHex(0xC9F0B4);
    private static readonly Rgba LostTint = Rgba.FromHex(0xFFC7CB);

    /// <summary>The coin; its two states toss it and land it on the mekan's or the player's face.</summary>
    public required UiAnimator coin { get; init; }

    /// <summary>Everything of a game in progress: the grid, the cells with their marks, the players' cards.</summary>
    public required UiElement board { get; init; }

    /// <summary>The cells, row by row; each one is a button for its cell number.</summary>
    public required UiButton[] pos { get; init; }

    public required UiPicture[] x { get; init; }

    public required UiPicture[] o { get; init; }

    public required IconButton flipButton { get; init; }

    public required UiPicture hardButtonImage { get; init; }

    public required UiPicture easyButtonImage { get; init; }

    public required UiText turnText { get; init; }

    public required UiPanel playLevelPanel { get; init; }

    public required UiPanel winObject { get; init; }

    public required UiPanel loseObject { get; init; }

    public required UiPanel drawObject { get; init; }

    public string hardBoldSprite { get; } = TicTacToeSprites.HardBold;

    public string hardDullSprite { get; } = TicTacToeSprites.HardDull;

    public string easyBoldSprite { get; } = TicTacToeSprites.EasyBold;

    public string easyDullSprite { get; } = TicTacToeSprites.EasyDull;

    /// <summary>The level buttons, passing 3, 2 and 1 to the screen's level choice.</summary>
    public required UiButton easyButton { get; init; }

    public required UiButton hardButton { get; init; }

    public required UiButton expertButton { get; init; }

    /// <summary>The players' cards beside the board; the one whose turn it is stands out.</summary>
    public required UiPanel youCard { get; init; }

    public required UiPanel mekanCard { get; init; }

    /// <summary>The mekan on its card, drawn in the connected mekan's series.</summary>
    public required UiPicture MekanPicture { get; init; }

    /// <summary>Marks the button of <paramref name="level"/> as the chosen one, or none for 0.</summary>
    public void ShowChosenLevel(int level)
    {
        Choose(easyButton, level == TicTacToe.HUMAN_LEVEL_PLAY);
        Choose(hardButton, level == TicTacToe.MIBB_LEVEL_PLAY);
        Choose(expertButton, level == TicTacToe.MEKAN_LEVEL_PLAY);
    }

    /// <summary>Lights up the card of the player whose turn it is (1 the user, -1 the mekan, 0 nobody).</summary>
    public void ShowTurn(int whoseMove)
    {
        Choose(youCard, whoseMove == TicTacToe.PLAYERS_MOVE);
        Choose(mekanCard, whoseMove == TicTacToe.MEKANS_MOVE);
    }

    /// <summary>Tints the cells of a won line (in the winner's colour), or clears every tint for null.</summary>
    public void ShowLine(IReadOnlyList<int>? line, bool userWon)
    {
        for (var i = 0; i < pos.Length; i++)
        {
            var won = line is not null && line.Contains(i);
            pos[i].Color = (won ? (userWon ? WonTint : LostTint) : Rgba.White) with { A = pos[i].Color.A };
        }
    }

    private static void Choose(UiPanel card, bool chosen)
    {
        card.OutlineColor = chosen ? HubStyle.Accent : HubStyle.CardOutline;
        card.OutlineThickness = chosen ? 7f : 2f;
    }

    private static void Choose(UiButton button, bool chosen)
    {
        button.OutlineColor = chosen ? HubStyle.Accent : HubStyle.CardOutline;
        button.OutlineThickness = chosen ? 7f : 2.5f;
    }
}
