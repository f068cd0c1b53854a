using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Art;

/// <summary>
/// Names of the pictures the sprite library draws. Mekan parts are named by
/// <see cref="MekanParts"/> ("T.Dome.0", "KX.Body.2"), whole mekans "Mekan.T.head.body".
/// </summary>
public static class SpriteNames
{
    public const string IconForward = "Icon.Forward";
    public const string IconBack = "Icon.Back";
    public const string IconLeft = "Icon.Left";
    public const string IconRight = "Icon.Right";
    public const string IconHeadLeft = "Icon.HeadLeft";
    public const string IconHeadRight = "Icon.HeadRight";
    public const string IconCenter = "Icon.Center";
    public const string IconSound = "Icon.Sound";
    public const string IconHeadSpin = "Icon.HeadSpin";
    public const string IconHeadBob = "Icon.HeadBob";
    public const string IconHeadBack = "Icon.HeadBack";
    public const string IconLight = "Icon.Light";
    public const string IconLightOff = "Icon.LightOff";
    public const string IconVolume = "Icon.Volume";
    public const string IconMute = "Icon.Mute";
    public const string IconPing = "Icon.Ping";
    public const string IconSettings = "Icon.Settings";
    public const string IconReturn = "Icon.Return";
    public const string IconClose = "Icon.Close";
    public const string IconCheck = "Icon.Check";
    public const string IconPlay = "Icon.Play";
    public const string IconStop = "Icon.Stop";
    public const string IconPrev = "Icon.Prev";
    public const string IconNext = "Icon.Next";
    public const string IconInfo = "Icon.Info";
    public const string IconWarning = "Icon.Warning";
    public const string IconLink = "Icon.Link";
    public const string IconUnlink = "Icon.Unlink";
    public const string IconLock = "Icon.Lock";
    public const string IconSave = "Icon.Save";

    /// <summary>Badge of a mekan sound group, by group number 0..10: "Group.Happy" and so on.</summary>
    public static string Group(int group) => "Group." + SoundGroups.Title(group).Replace(" ", string.Empty, StringComparison.Ordinal);

    public const string ActivityRemote = "Activity.Remote";
    public const string ActivityDance = "Activity.Dance";
    public const string ActivityRace = "Activity.Race";
    public const string ActivityTicTacToe = "Activity.TicTacToe";
    public const string ActivityMemory = "Activity.Memory";
    public const string ActivityBuild = "Activity.Build";
    public const string ActivityProfile = "Activity.Profile";
    public const string ActivityQuib = "Activity.Quib";

    /// <summary>The app's own splash logo.</summary>
    public const string LogoApp = "Logo.App";

    /// <summary>The app's emblem without its name, for the window and desktop menus.</summary>
    public const string LogoIcon = "Logo.Icon";

    /// <summary>The toy maker's splash logo, shown first.</summary>
    public const string LogoMaker = "Logo.Maker";

    public const string Spinner = "Spinner";

    public const string CoinMekan = "Coin.Mekan";
    public const string CoinPlayer = "Coin.Player";

    /// <summary>
    /// The coin turned <paramref name="step"/> of <see cref="CoinPainter.FLIP_STEPS"/> steps of a half turn
    /// about its horizontal axis: step 0 is <see cref="CoinMekan"/>, the last step <see cref="CoinPlayer"/>.
    /// </summary>
    public static string CoinFlip(int step) =>
        step <= 0 ? CoinMekan : step >= CoinPainter.FLIP_STEPS ? CoinPlayer : "Coin.Flip." + step;

    public const string TicTacToeX = "TicTacToe.X";
    public const string TicTacToeO = "TicTacToe.O";
    public const string TicTacToeCell = "TicTacToe.Cell";
    public const string TicTacToeBoard = "TicTacToe.Board";

    public const string MemoryRed = "Memory.Red";
    public const string MemoryBlue = "Memory.Blue";
    public const string MemoryBoth = "Memory.Both";
    public const string MemoryTimer = "Memory.Timer";
    public const string MemoryTrail = "Memory.Trail";

    /// <summary>A memory-game image showing a mekan of <paramref name="series"/> with its red (1), blue (2) or both (3) lamps lit.</summary>
    public static string Memory(MekanSeries series, int code) =>
        "Memory." + series + "." + code switch { 1 => "Red", 2 => "Blue", _ => "Both" };

    public const string MarkCorrect = "Mark.Correct";
    public const string MarkWrong = "Mark.Wrong";

    public const string EffectHeart = "Effect.Heart";
    public const string EffectSleep = "Effect.Sleep";
    public const string EffectDizzy = "Effect.Dizzy";
    public const string EffectHungry = "Effect.Hungry";

    public const string StickArea = "Stick.Area";
    public const string StickKnob = "Stick.Knob";

    public const string Quib = "Quib";
    public const string QuibHappy = "Quib.Happy";
    public const string QuibSleepy = "Quib.Sleepy";
    public const string QuibDizzy = "Quib.Dizzy";
    public const string QuibPetLeft = "Quib.PetLeft";
    public const string QuibPetRight = "Quib.PetRight";
    public const string QuibBob = "Quib.Bob";
    public const string QuibVibrate = "Quib.Vibrate";
    public const string QuibLit = "Quib.Lit";
}
