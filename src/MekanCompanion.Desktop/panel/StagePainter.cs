using MekanCompanion.Platform.Ble;
using System.Numerics;
using MekanCompanion.Art;
using MekanCompanion.Platform.Render;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// Draws the stage of the playroom panel in design units: the room, the quibs on their bench
/// and the mekans where they have driven, posed as the toys are now (head turn, lights in the
/// colours sent and the lamps of the masks, what they say, bobbing and buzzing, petting).
/// </summary>
internal static class StagePainter
{
    private const float Corner = 12f;
    private const float WaveSteps = 12f;

    private static readonly Rgba WallTop = Rgba.FromHex(0xFFF6E6);
    private static readonly Rgba WallLow = Rgba.FromHex(0xF4E2C8);
    private static readonly Rgba SideWall = Rgba.FromHex(0xE9D3B3);
    private static readonly Rgba Mat = Rgba.FromHex(0xCFEBDD);
    private static readonly Rgba MatLine = Rgba.FromHex(0xB3DCC9);
    private static readonly Rgba Bench = Rgba.FromHex(0xBCA7EA);
    private static readonly Rgba[] Bunting = [ArtPalette.Coral, ArtPalette.Saffron, ArtPalette.Teal, ArtPalette.Violet, ArtPalette.Sky, ArtPalette.Leaf];

    /// <summary>The room and the toys in it, posed as they are now; the caller clips to the stage.</summary>
    public static void Scene(IRenderer r, RectF stage, StageGeometry floor, IReadOnlyList<StageFigure> figures, StageAnimator anim, VirtualToy? selected, VirtualToy? hovered)
    {
        // The room stays as it is while the toys move: one picture.
        (r as IPictureCache)?.BeginPicture(stage.Position);
        Room(r, stage, floor, figures.Any(f => f.Toy.Quib is not null));
        (r as IPictureCache)?.EndPicture();
        foreach (var f in figures)
        {
            var isSelected = ReferenceEquals(f.Toy.Toy, selected);
            var isHovered = ReferenceEquals(f.Toy.Toy, hovered);
            if (f.Toy.Mekan is { } m)
            {
                Mekan(r, f, m, anim, isSelected, isHovered);
            }
            else if (f.Toy.Quib is { } q)
            {
                Quib(r, f, q, anim, isSelected, isHovered);
            }
        }

        if (figures.Count == 0)
        {
            PanelStyle.CenteredText(r, "No toys in the playroom", new RectF(stage.X, floor.FarY, stage.Width, floor.NearY - floor.FarY), PanelStyle.NameSize, ArtPalette.InkSoft);
        }
    }

    /// <summary>Rounds the stage's corners: a band of the backdrop hides the square corners, then the ink frame.</summary>
    public static void Frame(IRenderer r, RectF stage, float panelHeight)
    {
        var backdrop = PanelStyle.Backdrop.Lerp(PanelStyle.BackdropLow, stage.Center.Y / panelHeight);
        r.StrokeRoundedRect(stage.Inset(-4), Corner + 4, 10, backdrop);
        r.StrokeRoundedRect(stage.Inset(-1), Corner + 1, 2.5f, ArtPalette.Ink);
    }

    /// <summary>What a sound bubble says: the group's mood and which of its sounds, or the sound's number.</summary>
    public static string SoundText(SoundPlaying s) => s.Source == SoundSource.ById
        ? "♪ " + s.Id
        : "♪ " + SoundGroups.Title(s.Group) + " " + (s.Index + 1);

    /// <summary>The picture look of a mekan: its series, with parts that differ from one mekan to the next.</summary>
    public static MekanLook Look(NamedToy toy) =>
        new(toy.Mekan?.Series ?? MekanSeries.T, toy.Number - 1, toy.Number - 1);

    /// <summary>
    /// The lamps lit, as the pictures number them. A KX-series mekan is wired with bits 0 and 2
    /// swapped (the app sends it masks swapped), so its bits are swapped back.
    /// </summary>
    public static int Lamps(VirtualMekan m)
    {
        var bits = m.ShownMasks;
        return m.Series == MekanSeries.KX ? (bits & 2) | ((bits & 1) << 2) | ((bits & 4) >> 2) : bits;
    }

    private static void Room(IRenderer r, RectF stage, StageGeometry floor, bool bench)
    {
        r.FillGradientRect(new RectF(stage.X, stage.Y, stage.Width, floor.FarY - stage.Y + 1), WallTop, WallLow);
        r.FillRect(new RectF(stage.X, floor.FarY, stage.Width, stage.Bottom - floor.FarY), SideWall);
        Span<Vector2> mat = [floor.Floor(0, -1), floor.Floor(0, 1), floor.Floor(1, 1), floor.Floor(1, -1)];
        r.FillPolygon(mat, Mat);
        for (var i = 1; i < 8; i++)
        {
            var side = -1 + (i / 4f);
            r.Line(floor.Floor(0, side), floor.Floor(1, side), 1.2f, MatLine);
        }

        for (var i = 1; i < 5; i++)
        {
            // Rows of tiles come closer together towards the back.
            var d = MathF.Pow(i / 5f, 1.35f);
            r.Line(floor.Floor(d, -1), floor.Floor(d, 1), 1.2f, MatLine);
        }

        r.Line(floor.Floor(0, -1), floor.Floor(0, 1), 2f, ArtPalette.Shade(SideWall, 0.25f));
        r.Line(floor.Floor(0, -1), new Vector2(stage.X, stage.Bottom), 1.5f, ArtPalette.Shade(SideWall, 0.15f));
        r.Line(floor.Floor(0, 1), new Vector2(stage.Right, stage.Bottom), 1.5f, ArtPalette.Shade(SideWall, 0.15f));

        // Bunting across the top of the wall.
        var flags = Math.Max(6, (int)(stage.Width / 26));
        var step = stage.Width / flags;
        r.Line(new Vector2(stage.X, stage.Y + 6), new Vector2(stage.Right, stage.Y + 6), 1.2f, ArtPalette.InkSoft);
        for (var i = 0; i < flags; i++)
        {
            var x = stage.X + (i * step) + (step * 0.15f);
            r.FillTriangle(new Vector2(x, stage.Y + 6), new Vector2(x + (step * 0.7f), stage.Y + 6), new Vector2(x + (step * 0.35f), stage.Y + 18), Bunting[i % Bunting.Length]);
        }

        if (bench)
        {
            var top = floor.FarY - 5;
            var b = new RectF(stage.X + (stage.Width * 0.05f), top, stage.Width * 0.9f, 10);
            r.FillRoundedRect(b.Inset(-PanelStyle.Outline), 5 + PanelStyle.Outline, ArtPalette.Ink);
            r.FillRoundedRect(b, 5, Bench);
            r.FillRect(new RectF(b.X + 6, b.Y + 2, b.Width - 12, 2), ArtPalette.Light(Bench, 0.4f));
        }
    }

    private static void Mekan(IRenderer r, StageFigure f, VirtualMekan m, StageAnimator anim, bool selected, bool hovered)
    {
        var size = f.Rect.Width;
        var on = m.PoweredOn;
        var light = on ? m.Light : default;
        var heading = m.Heading;

        if (selected || hovered)
        {
            Ring(r, f.Feet, size * 0.46f, selected ? PanelStyle.Accent : ArtPalette.InkSoft.Fade(0.5f));
        }

        // Which way it faces, as a wedge on the floor.
        var ahead = StageGeometry.Direction(heading);
        var across = StageGeometry.Direction(heading + (MathF.PI / 2));
        var tip = f.Feet + (ahead * size * 0.62f);
        var baseMid = f.Feet + (ahead * size * 0.3f);
        r.FillTriangle(baseMid + (across * size * 0.13f), baseMid - (across * size * 0.13f), tip, (selected ? PanelStyle.Accent : ArtPalette.Ink).Fade(on ? 0.55f : 0.25f));

        if (Lit(light))
        {
            var glow = light with { A = 255 };
            r.FillEllipse(f.Feet, size * 0.62f, size * 0.2f, glow.Fade(0.35f));
            var head = new Vector2(f.Rect.Center.X, f.Rect.Y + (size * 0.3f));
            r.FillCircle(head, size * 0.5f, glow.Fade(0.12f));
            r.FillCircle(head, size * 0.36f, glow.Fade(0.16f));
        }

        var motors = (Left: m.MotorSpeed(VirtualMekan.LEFT_MOTOR), Right: m.MotorSpeed(VirtualMekan.RIGHT_MOTOR));
        var pose = new MekanPose(
            HeadAngleDeg: m.HeadAngle,
            LightColor: light,
            LitMask: on ? Lamps(m) : 0,
            Bubble: on && m.Sound is { } s ? SoundText(s) : null,
            LeanDeg: (motors.Right - motors.Left) * 7f,
            RollDeg: anim.Roll(m));
        MekanPainter.Draw(r, f.Rect, Look(f.Toy), r is IPictureCache ? InSteps(pose, m.Series) : pose, on ? null : PanelStyle.Asleep, posed: true);
        if (!on)
        {
            Sleeping(r, f.Rect);
        }

        Calling(r, f, m);
        NameTag(r, f.Toy.Name, new Vector2(f.Feet.X, f.Feet.Y + 3), selected);
    }

    private static void Quib(IRenderer r, StageFigure f, VirtualQuib q, StageAnimator anim, bool selected, bool hovered)
    {
        var size = f.Rect.Width;
        var on = q.PoweredOn;
        var light = on ? q.Light : default;
        var time = q.Time;
        if (selected || hovered)
        {
            Ring(r, f.Feet, size * 0.42f, selected ? PanelStyle.Accent : ArtPalette.InkSoft.Fade(0.5f));
        }

        var gesture = anim.Gesture(q);
        var (offset, turn, eyes) = gesture is { } g ? Motion(g.Gesture, g.Elapsed, size) : (Vector2.Zero, 0f, QuibEyes.Open);
        var bob = MathF.Abs(q.BobSpeed);
        var pose = new QuibPose(
            Bob: bob * (0.55f + (0.45f * MathF.Sin(time * MathF.Tau * 1.6f))),
            Vibration: MathF.Abs(q.VibrationSpeed),
            Phase: time,
            LightColor: light,
            PetLeft: on && q.IsPressed(VirtualQuib.LEFT_BUTTON),
            PetRight: on && q.IsPressed(VirtualQuib.RIGHT_BUTTON),
            Eyes: on ? eyes : QuibEyes.Closed);

        var centre = f.Rect.Center + offset;
        if (Lit(light))
        {
            r.FillCircle(centre, size * 0.62f, (light with { A = 255 }).Fade(0.16f));
            r.FillCircle(centre, size * 0.46f, (light with { A = 255 }).Fade(0.18f));
        }

        r.PushTransform(centre, turn, 1f);
        QuibPainter.Draw(r, new RectF(-size / 2, -size / 2, size, size), pose, on ? null : PanelStyle.Asleep);
        r.PopTransform();
        if (!on)
        {
            Sleeping(r, f.Rect);
        }
        else if (q.Sound is not null)
        {
            var rise = (time * 18f) % 12f;
            r.DrawText("♪", new Vector2(f.Rect.Right - (size * 0.18f), f.Rect.Y - rise), 16f, ArtPalette.Violet);
        }

        Calling(r, f, q);
        NameTag(r, f.Toy.Name, new Vector2(f.Feet.X, f.Feet.Y + 6), selected);
    }

    /// <summary>Radio waves beside a toy that is advertising, waiting for the app to connect.</summary>
    private static void Calling(IRenderer r, StageFigure f, VirtualToy toy)
    {
        if (!toy.Advertising)
        {
            return;
        }

        var at = new Vector2(f.Rect.Right - (f.Rect.Width * 0.12f), f.Rect.Y + (f.Rect.Height * 0.22f));
        var pulse = (toy.Time * 1.4f) % 1f;
        if (r is IPictureCache)
        {
            // Twelve steps a pulse, a third of a pixel of growth apart, from a whole unit: a renderer
            // that keeps pictures meets the same few waves again, at every toy, and has them all
            // once the first toy's have come round.
            pulse = MathF.Floor(pulse * WaveSteps) / WaveSteps;
            at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        }

        for (var i = 0; i < 3; i++)
        {
            var t = (i + pulse) / 3f;
            var radius = 4 + (t * 12);
            r.FillArc(at, radius - 1.2f, radius + 1.2f, 295, 345, ArtPalette.Cobalt.Fade(1 - t));
        }
    }

    /// <summary>How a gesture moves the quib's picture: an offset, a turn in degrees, and the eyes it makes.</summary>
    private static (Vector2 Offset, float Turn, QuibEyes Eyes) Motion(QuibGesture gesture, float t, float size)
    {
        static float Arc(float t, float from, float to) => t <= from || t >= to ? 0f : MathF.Sin(MathF.PI * (t - from) / (to - from));
        static float Ease(float t, float from, float to)
        {
            var x = Math.Clamp((t - from) / (to - from), 0f, 1f);
            return x * x * (3 - (2 * x));
        }

        return gesture switch
        {
            QuibGesture.Shake => (new Vector2(MathF.Sin(t * MathF.Tau * 5f) * size * 0.12f * (1 - Ease(t, 0.9f, 1.2f)), 0f), MathF.Sin(t * MathF.Tau * 5f) * 8f, QuibEyes.Dizzy),
            QuibGesture.Jump => (new Vector2(0, (-Arc(t, 0.95f, 1.5f) * size * 0.9f) - (Arc(t, 0f, 0.9f) * size * 0.08f)), 0f, QuibEyes.Wide),
            QuibGesture.Flip => (new Vector2(0, -Arc(t, 0.2f, 1.3f) * size * 0.4f), -360f * Ease(t, 0.2f, 1.3f), QuibEyes.Dizzy),
            _ => (new Vector2(0, -Arc(t, 0.95f, 1.45f) * size * 0.6f), 180f * (Ease(t, 0f, 0.3f) - Ease(t, 1.6f, 2.1f)), QuibEyes.Wide),
        };
    }

    /// <summary>
    /// The pose in steps too small to see, so a renderer that keeps pictures meets the same few
    /// again: the head in 3° steps, the lean in whole degrees, the roll in 5° steps of the wheel
    /// spokes' 60° repeat (6° steps of a whole turn for the ball).
    /// </summary>
    internal static MekanPose InSteps(MekanPose pose, MekanSeries series)
    {
        static float Step(float value, float step) => MathF.Round(value / step) * step;
        var roll = series == MekanSeries.KX ? Step(pose.RollDeg % 360, 6) : Step(((pose.RollDeg % 60) + 60) % 60, 5);
        return pose with { HeadAngleDeg = Step(pose.HeadAngleDeg, 3), LeanDeg = Step(pose.LeanDeg, 1), RollDeg = roll };
    }

    private static bool Lit(Rgba c) => c.A > 0 && (c.R | c.G | c.B) != 0;

    private static void Ring(IRenderer r, Vector2 at, float radius, Rgba color)
    {
        r.FillEllipse(at, radius + 2.5f, (radius * 0.34f) + 2.5f, color);
        r.FillEllipse(at, radius, radius * 0.34f, Mat.Fade(0.85f));
    }

    private static void Sleeping(IRenderer r, RectF figure)
    {
        r.DrawText("z", new Vector2(figure.Right - (figure.Width * 0.2f), figure.Y + (figure.Height * 0.05f)), 13f, ArtPalette.InkSoft);
        r.DrawText("z", new Vector2(figure.Right - (figure.Width * 0.08f), figure.Y - (figure.Height * 0.08f)), 10f, ArtPalette.InkSoft);
    }

    private static void NameTag(IRenderer r, string name, Vector2 topCentre, bool selected)
    {
        const float size = 10.5f;
        var m = r.MeasureText(name, size);
        var box = new RectF(topCentre.X - (m.X / 2) - 5, topCentre.Y, m.X + 10, m.Y + 3);
        r.FillRoundedRect(box, box.Height / 2, selected ? PanelStyle.Accent : ArtPalette.Paper.Fade(0.85f));
        r.DrawText(name, new Vector2(box.X + 5, box.Y + 1.5f), size, ArtPalette.Ink);
    }
}
