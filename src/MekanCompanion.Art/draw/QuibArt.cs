/*
 * Binds nine fixed quib poses to sprite names, so each can be painted into a given rectangle with
 * a given tint. Register passes each pose to Add, which wraps it in a callback that calls
 * QuibPainter when run.
 */
using MekanCompanion.Platform.Render;

namespace MekanCompanion.Art.Draw;

/// <summary>The quib's named pictures: its resting, happy, sleepy, dizzy, petted, bobbing, buzzing and lit looks.</summary>
internal static class QuibArt
{
    public static void Register(Action<string, Action<IRenderer, RectF, Rgba>> add)
    {
        Add(add, SpriteNames.Quib, QuibPose.Idle);
        Add(add, SpriteNames.QuibHappy, new QuibPose(Eyes: QuibEyes.Happy));
        Add(add, SpriteNames.QuibSleepy, new QuibPose(Eyes: QuibEyes.Closed));
        Add(add, SpriteNames.QuibDizzy, new QuibPose(Eyes: QuibEyes.Dizzy));
        Add(add, SpriteNames.QuibPetLeft, new QuibPose(PetLeft: true));
        Add(add, SpriteNames.QuibPetRight, new QuibPose(PetRight: true));
        // Phase is a constant here and in the buzzing pose, so these pictures hold one fixed
        // moment of the movement.
        Add(add, SpriteNames.QuibBob, new QuibPose(Bob: 1, Phase: 0.15f, Eyes: QuibEyes.Wide));
        Add(add, SpriteNames.QuibVibrate, new QuibPose(Vibration: 1, Phase: 0.02f));
        Add(add, SpriteNames.QuibLit, new QuibPose(LightColor: ArtPalette.Rose));
    }

    private static void Add(Action<string, Action<IRenderer, RectF, Rgba>> add, string name, QuibPose pose) =>
        add(name, (r, rect, tint) => QuibPainter.Draw(r, rect, pose, tint));
}
