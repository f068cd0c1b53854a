using MekanCompanion.Platform.Ui;
using MekanCompanion.Quib;
using MekanCompanion.Style;

namespace MekanCompanion.App.Screens;

/// <summary>
/// The on-screen quib: asleep while its toy is away, awake when connected, and leaning into the
/// side that is being petted while the controller holds that side's parameter.
/// </summary>
public sealed class QuibPicture : UiAnimator, IQuibAnimator
{
    public const string CUDDLE_LEFT = "cuddle_left_bool";
    public const string CUDDLE_RIGHT = "cuddle_right_bool";
    public const string CONNECTED = "connected";

    public QuibPicture(string name)
        : base(name)
    {
        ReceivesHits = false;
        AddState(new UiAnimationState("Asleep", HubSprites.QuibSleepy));
        AddState(new UiAnimationState("Awake", HubSprites.Quib));
        AddState(new UiAnimationState("PetLeft", HubSprites.QuibPetLeft));
        AddState(new UiAnimationState("PetRight", HubSprites.QuibPetRight));
        AddTransition(null, "PetLeft", a => a.GetBool(CUDDLE_LEFT));
        AddTransition(null, "PetRight", a => a.GetBool(CUDDLE_RIGHT) && !a.GetBool(CUDDLE_LEFT));
        AddTransition(null, "Awake", a => a.GetBool(CONNECTED) && !Petted(a));
        AddTransition(null, "Asleep", a => !a.GetBool(CONNECTED) && !Petted(a));
    }

    private static bool Petted(UiAnimator a) => a.GetBool(CUDDLE_LEFT) || a.GetBool(CUDDLE_RIGHT);
}
