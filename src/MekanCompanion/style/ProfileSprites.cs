using MekanCompanion.Style;

namespace MekanCompanion.Style;

/// <summary>The art's pictures the profile and settings screens show beyond the hub's own (<see cref="HubSprites"/>).</summary>
public static class ProfileSprites
{
    public const string Prev = "Icon.Prev";
    public const string Next = "Icon.Next";
    public const string Close = "Icon.Close";
    public const string Save = "Icon.Save";
    public const string Mute = "Icon.Mute";
}
