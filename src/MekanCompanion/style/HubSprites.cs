using MekanCompanion.Toy;

namespace MekanCompanion.Style;

/// <summary>
/// The pictures the hub's screens show, by their names in the art's sprite library (the system
/// library cannot see the art, so the names are written here and a test holds them to the catalogue).
/// </summary>
public static class HubSprites
{
    public const string Forward = "Icon.Forward";
    public const string Back = "Icon.Back";
    public const string Left = "Icon.Left";
    public const string Right = "Icon.Right";
    public const string HeadLeft = "Icon.HeadLeft";
    public const string HeadRight = "Icon.HeadRight";
    public const string Center = "Icon.Center";
    public const string Sound = "Icon.Sound";
    public const string HeadSpin = "Icon.HeadSpin";
    public const string HeadBob = "Icon.HeadBob";
    public const string HeadBack = "Icon.HeadBack";
    public const string Light = "Icon.Light";
    public const string LightOff = "Icon.LightOff";
    public const string Volume = "Icon.Volume";
    public const string Ping = "Icon.Ping";
    public const string Settings = "Icon.Settings";
    public const string Return = "Icon.Return";
    public const string Check = "Icon.Check";
    public const string Play = "Icon.Play";
    public const string Stop = "Icon.Stop";
    public const string Info = "Icon.Info";
    public const string Warning = "Icon.Warning";
    public const string Link = "Icon.Link";
    public const string Unlink = "Icon.Unlink";
    public const string Lock = "Icon.Lock";

    public const string Remote = "Activity.Remote";
    public const string Dance = "Activity.Dance";
    public const string Race = "Activity.Race";
    public const string TicTacToe = "Activity.TicTacToe";
    public const string Build = "Activity.Build";
    public const string Profile = "Activity.Profile";
    public const string QuibPlay = "Activity.Quib";

    public const string Logo = "Logo.App";
    public const string MekanT = "Mekan.T.0.0";
    public const string MekanKX = "Mekan.KX.0.0";

    public const string Quib = "Quib";
    public const string QuibHappy = "Quib.Happy";
    public const string QuibSleepy = "Quib.Sleepy";
    public const string QuibPetLeft = "Quib.PetLeft";
    public const string QuibPetRight = "Quib.PetRight";

    public const string EffectHeart = "Effect.Heart";
    public const string EffectSleep = "Effect.Sleep";
    public const string EffectDizzy = "Effect.Dizzy";
    public const string EffectHungry = "Effect.Hungry";

    private static readonly string[] Groups =
        ["Happy", "Grumbly", "Amazed", "Friendly", "Enemy", "Chuckly", "Sad", "Activation", "Movement", "Blaster", "Jet"];

    /// <summary>Number of mekan sound groups (<see cref="MekanAudioIDs"/>).</summary>
    public static int GroupCount => Groups.Length;

    /// <summary>The title of sound group <paramref name="group"/>, as its badge reads.</summary>
    public static string GroupTitle(int group) => Groups[group];

    /// <summary>The badge of sound group <paramref name="group"/>.</summary>
    public static string Group(int group) => "Group." + Groups[group];
}
