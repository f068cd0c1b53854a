using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Quib;

namespace MekanCompanion.App.Screens;

/// <summary>
/// Where a quib's effect pictures (hearts, sleep, dizzy, hungry) appear: just above its picture.
/// Heights are canvas units above the bottom of the layer; each picture drifts up, fades out
/// over its last second and is removed when its lifetime is over. Effects of a quib whose
/// screen is not shown are not kept for later.
/// </summary>
public sealed class QuibEffectLayer : UiElement, IQuibEffectView
{
    public const float SIZE = 84f;
    public const float DEFAULT_HEIGHT = 190f;
    public const float RISE = 60f;

    private readonly List<(UiPicture Picture, float Born, float Lifetime, float Height)> shown = [];
    private int placed;

    public QuibEffectLayer(string name = "Effects")
        : base(name)
    {
    }

    /// <summary>The effect pictures on screen now.</summary>
    public IEnumerable<UiPicture> Pictures => shown.Select(s => s.Picture);

    protected override bool Ticks => true;

    public static string SpriteOf(QuibEffect effect) => effect switch
    {
        QuibEffect.Heart => HubSprites.EffectHeart,
        QuibEffect.Sleep => HubSprites.EffectSleep,
        QuibEffect.Dizzy => HubSprites.EffectDizzy,
        _ => HubSprites.EffectHungry,
    };

    public void Show(QuibEffect effect, float? y, bool upsideDown, float lifetime)
    {
        if (!IsShown)
        {
            return;
        }

        // The middle first, then either side in turn, so a run of hearts does not pile up on one spot.
        var x = (placed++ % 3) switch { 0 => 0f, 1 => SIZE * 0.6f, _ => -SIZE * 0.6f };
        var height = y ?? DEFAULT_HEIGHT;
        var p = Add(new UiPicture(effect.ToString(), SpriteOf(effect)) { ReceivesHits = false, Rotation = upsideDown ? 180 : 0 });
        p.Place(new Vector2(0.5f, 1), new Vector2(SIZE), new Vector2(x, -height));
        shown.Add((p, Engine.Clock.Time, lifetime, height));
    }

    protected override void Tick(float deltaSeconds)
    {
        var now = Engine.Clock.Time;
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            var (p, born, lifetime, height) = shown[i];
            var age = now - born;
            if (age >= lifetime)
            {
                p.Destroy();
                shown.RemoveAt(i);
                continue;
            }

            var t = lifetime > 0 ? age / lifetime : 1;
            p.AnchoredPosition = new Vector2(p.AnchoredPosition.X, -(height + (RISE * t)));
            p.GroupAlpha = Math.Clamp(lifetime - age, 0f, 1f);
        }
    }
}
