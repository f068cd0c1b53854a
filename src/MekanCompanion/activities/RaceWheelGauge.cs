/*
 * Draws a picture of the mekan with a vertical motor bar at either side. The constructor builds
 * two tracks through Bar, keeps just their fills, and calls Show(0, 0) so both start empty. Show
 * then passes each motor value to Fill, which recomputes that bar from the value alone, so calls
 * may come in any order.
 */
using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The mekan between two wheel bars that show what its drive motors were last told: a bar grows
/// up from the middle for forward and down for reverse, to its end at full strength.
/// </summary>
public sealed class RaceWheelGauge : UiElement
{
    private const float BarWidth = 56f;

    private readonly UiPanel leftFill;
    private readonly UiPanel rightFill;

    public RaceWheelGauge(string name)
        : base(name)
    {
        Mekan = Add(new UiPicture("Mekan", HubSprites.MekanT) { ReceivesHits = false });
        Mekan.AnchorMin = new Vector2(0, 0);
        Mekan.AnchorMax = new Vector2(1, 1);
        Mekan.OffsetMin = new Vector2(BarWidth + 24, 40);
        Mekan.OffsetMax = new Vector2(-(BarWidth + 24), -40);
        leftFill = Bar("Left", 0f);
        rightFill = Bar("Right", 1f);
        Show(0, 0);
    }

    public UiPicture Mekan { get; }

    /// <summary>Shows motor values in [-200, 200], motor 0 on the left bar and motor 1 on the right.</summary>
    public void Show(float left, float right)
    {
        Fill(leftFill, left);
        Fill(rightFill, right);
    }

    private static void Fill(UiPanel fill, float value)
    {
        // Half of MOTOR_FULL gives 0.5 * 0.5 = 0.25 of the track; the final halving leaves each
        // direction its own half, and the clamp stops larger values at the end.
        var f = Math.Clamp(MathF.Abs(value) / RaceGame.MOTOR_FULL, 0f, 1f) * 0.5f;
        fill.SetActive(f > 0f);
        fill.Color = value < 0 ? HubStyle.Bad : HubStyle.Good;
        // The canvas counts y down, so forward takes the part above the middle: with f = 0.25 it
        // spans 0.25 to 0.5, and reverse spans 0.5 to 0.75.
        fill.AnchorMin = new Vector2(0, value < 0 ? 0.5f : 0.5f - f);
        fill.AnchorMax = new Vector2(1, value < 0 ? 0.5f + f : 0.5f);
        fill.OffsetMin = new Vector2(6, 0);
        fill.OffsetMax = new Vector2(-6, 0);
    }

    private UiPanel Bar(string side, float x)
    {
        var track = Add(new UiPanel(side + "Wheel") { Color = HubStyle.CardOutline, CornerRadius = BarWidth / 2, ReceivesHits = false });
        track.AnchorMin = new Vector2(x, 0);
        track.AnchorMax = new Vector2(x, 1);
        track.Pivot = new Vector2(x, 0.5f);
        // Being 56 shorter and moved up by 28, the track keeps its top at the parent's edge and
        // frees 56 units below for the 44-high label.
        track.SizeDelta = new Vector2(BarWidth, -56);
        track.AnchoredPosition = new Vector2(0, -28);
        var fill = track.Add(new UiPanel("Fill") { CornerRadius = (BarWidth - 12) / 2, ReceivesHits = false });
        var mid = track.Add(new UiPanel("Middle") { Color = HubStyle.Ink, ReceivesHits = false });
        mid.AnchorMin = new Vector2(0, 0.5f);
        mid.AnchorMax = new Vector2(1, 0.5f);
        mid.SizeDelta = new Vector2(8, 4);
        var label = Add(new UiText(side + "Label", side, HubStyle.SMALL) { Color = HubStyle.InkSoft, Align = TextAlign.Center, Wrap = false, ReceivesHits = false });
        label.AnchorMin = new Vector2(x, 1);
        label.AnchorMax = new Vector2(x, 1);
        label.Pivot = new Vector2(x, 1);
        label.SizeDelta = new Vector2(BarWidth + 60, 44);
        // The label is 60 wider than the bar, so shifting it 30 outwards centres it: on the left
        // it runs from -30 to 86, whose middle is the bar's 28.
        label.AnchoredPosition = new Vector2(x == 0 ? -30 : 30, 0);
        return fill;
    }
}
