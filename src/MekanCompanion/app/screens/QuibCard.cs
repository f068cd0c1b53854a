/*
 * Ties one `QuibController` to its on-screen card. The constructor builds the card and hands its
 * picture and effect layer to the controller, which then drives them directly. The texts work the
 * other way: `Refresh` polls the controller, packs what it reads into a `State`, and rewrites them
 * if that differs from the last one shown. It is meant to be called every frame, as the play
 * screen does.
 */
using MekanCompanion.Style;
using System.Globalization;
using System.Numerics;
using System.Text;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Quib;

namespace MekanCompanion.App.Screens;

/// <summary>
/// One quib on the play tool: its picture with the petting sides and the effects above it, and
/// what the controller knows of it: connected, activity count, acceleration, shake strength and
/// the gestures its history shows. Texts are rebuilt only when a value has changed.
/// </summary>
public sealed class QuibCard
{
    public const float WIDTH = 450f;
    public const float HEIGHT = 396f;

    /// <summary>
    /// The quib's screen row as the controller sees it: its effects go to (row · 25 − 11) units
    /// above the bottom of the picture, which puts them on the quib's head.
    /// </summary>
    public const float EFFECT_ROW = 6.5f;

    private const float PictureSize = 200f;

    private readonly QuibController quib;
    private readonly UiText status;
    private readonly UiText details;
    private readonly UiText gestures;
    private readonly StringBuilder text = new();
    private State shownState;
    /// <summary>
    /// A default `State` (not connected, all zeros) can equal the first real reading. Without this
    /// flag such a quib would keep its empty texts.
    /// </summary>
    private bool first = true;

    public QuibCard(UiElement parent, QuibController quib, int index, float x, float y)
    {
        this.quib = quib;
        Panel = HubStyle.Card(parent, "Quib" + index, x, y, WIDTH, HEIGHT);
        HubStyle.Heading(Panel, "Quib " + (index + 1).ToString(CultureInfo.InvariantCulture));
        status = HubStyle.TopLeft(HubStyle.Text(Panel, "Status", string.Empty, HubStyle.SMALL, HubStyle.Muted, Platform.Render.TextAlign.Right), 200, 26, 222, 44);
        Picture = Panel.Add(HubStyle.TopLeft(new QuibPicture("Picture"), 22, 86, PictureSize, PictureSize));
        // The layer is 60 units taller than the picture but shares its bottom edge: 86 + 200 - 260
        // puts its top at 26, and both end at 286. Effect heights are measured from that edge, so
        // `EFFECT_ROW` gives 6.5 · 25 − 11 = 151.5 units above the picture's bottom.
        Effects = Panel.Add(HubStyle.TopLeft(new QuibEffectLayer(), 22, 86 + PictureSize - 260, PictureSize, 260));
        details = HubStyle.TopLeft(HubStyle.Text(Panel, "Details", string.Empty, 25, HubStyle.Ink), 238, 96, 196, 190);
        gestures = HubStyle.TopLeft(HubStyle.Text(Panel, "Gestures", string.Empty, 25, HubStyle.InkSoft), 28, 306, 400, 76);
        quib.quibAnimator = Picture;
        quib.effectView = Effects;
        quib.quibPosition(index, EFFECT_ROW);
    }

    public UiPanel Panel { get; }

    public QuibPicture Picture { get; }

    public QuibEffectLayer Effects { get; }

    public string StatusText => status.Text;

    public string DetailsText => details.Text;

    public string GesturesText => gestures.Text;

    public void Refresh()
    {
        var now = new State(
            quib.Connected, quib.Activity, quib.currentAccel, quib.ShakeStength, quib.readyToJump(), quib.didJump(), quib.didFlip(), quib.readyToDive(), quib.didDive(), quib.LastMove);
        if (!first && now == shownState)
        {
            return;
        }

        first = false;
        shownState = now;
        // Switches the picture between asleep and awake. The petting parameters are not touched
        // here.
        Picture.SetBool(QuibPicture.CONNECTED, now.Connected);
        status.Text = now.Connected ? "Connected" : "Not connected";
        status.Color = now.Connected ? HubStyle.Good : HubStyle.Muted;
        details.Text = string.Create(
            CultureInfo.InvariantCulture,
            $"Activity {quib.ActivityInfo}\nAccel {quib.ImuInfo}\nShake {now.Shake:F2}");

        // Builds, for example, "Gestures: ready to jump, jumped 1.5", then on a second line "Last
        // reaction: jump".
        text.Clear().Append("Gestures: ");
        var any = false;
        Gesture(now.ReadyToJump, "ready to jump", ref any);
        // `didJump` gives a number, not a yes or no: zero means no jump, and a positive value is
        // shown with one decimal.
        if (now.Jump > 0)
        {
            Gesture(true, string.Create(CultureInfo.InvariantCulture, $"jumped {now.Jump:F1}"), ref any);
        }

        Gesture(now.Flip, "flipped", ref any);
        Gesture(now.ReadyToDive, "ready to dive", ref any);
        Gesture(now.Dive, "dived", ref any);
        if (!any)
        {
            text.Append("none");
        }

        if (now.LastMove != QuibMove.None)
        {
            text.Append('\n').Append("Last reaction: ").Append(MoveName(now.LastMove));
        }

        gestures.Text = text.ToString();
    }

    /// <summary>
    /// `Refresh` filters out `None` before calling this, so the last arm stands for a dive. A new
    /// `QuibMove` needs its own arm, or it would read "dive".
    /// </summary>
    private static string MoveName(QuibMove move) => move switch
    {
        QuibMove.Shake => "shaken",
        QuibMove.Jump => "jump",
        QuibMove.Flip => "flip",
        _ => "dive",
    };

    /// <summary>
    /// `any` carries over from call to call: it puts a comma before each gesture but the first and
    /// tells the caller whether to write "none".
    /// </summary>
    private void Gesture(bool seen, string what, ref bool any)
    {
        if (!seen)
        {
            return;
        }

        text.Append(any ? ", " : string.Empty).Append(what);
        any = true;
    }

    /// <summary>
    /// Record equality compares these values field by field. Anything new that the card shows needs
    /// a field here, or its change alone will not trigger a redraw.
    /// </summary>
    private readonly record struct State(
        bool Connected, int Activity, Vector3 Accel, float Shake, bool ReadyToJump, float Jump, bool Flip, bool ReadyToDive, bool Dive, QuibMove LastMove);
}
