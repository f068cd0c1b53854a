/*
 * Lays out the play page and, while it is open, keeps the connected quibs streaming. Each `Update`
 * starts missing streams, lets the controllers react to gestures, refreshes the cards and finally
 * checks for the way back; `OnHidden` stops the streams again. The buttons run separately from
 * that loop: `Section` and `Send` tie each one to a message that `SendToAll` passes to the
 * connected quibs. The `streaming` flags link `Update` and `OnHidden` and are indexed like
 * `hub.quibControllers`.
 */
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Quib;
using MekanCompanion.Style;

namespace MekanCompanion.App.Screens;

/// <summary>
/// Playing with the quibs: every quib with its state, and buttons that send the play messages
/// ("Idle", the nurture and the social reactions, the choir) to every connected quib, each with its
/// own part number, and stop them all. While it is open the quibs stream their accelerometers, and
/// a shake, jump, flip or dive gets its reaction.
/// </summary>
public sealed class QuibPlayScreen : UiScreen
{
    public const string TITLE = "Quib play";

    /// <summary>
    /// `Message` is only the end of what is sent: `Section` puts the kind in front, so "HeadPat"
    /// goes out as "Nurture-HeadPat". `Label` is the text on the button.
    /// </summary>
    public static readonly (string Message, string Label)[] Nurture =
    [
        ("Coo", "Coo"), ("Belly", "Belly rub"), ("HeadPat", "Head pat"), ("Excited", "Excited"), ("Burp", "Burp"), ("Eat", "Eat"), ("Bob", "Bob"),
    ];

    public static readonly (string Message, string Label)[] Social =
    [
        ("TV", "Watch TV"), ("GameEnd", "Game end"), ("RoundEnd", "Round end"), ("Ride", "Ride"), ("Scream", "Scream"), ("Meet", "Meet"), ("Guard", "Guard"),
    ];

    private const float ButtonHeight = 84f;

    private readonly OndrelGUI hub;
    private readonly Action back;
    private readonly List<QuibCard> cards = [];

    // Which quibs were told to stream since they last connected; a quib forgets its rate when its link drops.
    private readonly bool[] streaming;

    public QuibPlayScreen(UiRoot ui, OndrelGUI hub, UiElement parent, Action back)
        : base("QuibPlay", ui, parent)
    {
        this.hub = hub;
        this.back = back;
        // Sized once, here. The hub's controllers must exist before this screen is built and their
        // number must not grow later, since the loops use the same index for both arrays.
        streaming = new bool[hub.quibControllers.Length];
        // The way back, the title and the hint over the quibs' cards and the play buttons.
        var page = Root.Add(HubStyle.TopLeft(new UiStack("Page", UiDirection.Vertical, spacing: 24), 40, 24, 1840, 916));
        var top = page.Add(new UiStack("Top", UiDirection.Horizontal) { SizeDelta = new(0, 80) });
        top.Add(HubStyle.OnClick(new IconButton("Menu", "Menu", HubSprites.Return, stacked: false, iconWidth: 52), hub.ButtonClickSFX, back)).SizeDelta = new(220, 0);
        top.AddSpace(30);
        Line(top, HubStyle.Text("Title", TITLE, HubStyle.TITLE * 0.85f, HubStyle.Ink), 410);
        Line(top, HubStyle.Text("Hint", "Every button goes to all connected quibs.", HubStyle.SMALL, HubStyle.Muted), 900);
        // Fills the rest of the page: 80 for the top row + 24 spacing + 812 = 916. Two rows of
        // cards fit exactly, 2 · 396 + 20 = 812, which makes room for four quibs.
        var columns = page.Add(new UiStack("Columns", UiDirection.Horizontal, spacing: 20) { SizeDelta = new(0, 812) });

        var quibs = columns.Add(new UiGrid("Quibs")
        {
            Columns = UiTrack.Repeat(2, UiTrack.Fixed(QuibCard.WIDTH)),
            MoreRows = UiTrack.Fixed(QuibCard.HEIGHT),
            ColumnGap = 20,
            RowGap = 20,
            SizeDelta = new((2 * QuibCard.WIDTH) + 20, 0),
        });
        for (var i = 0; i < hub.quibControllers.Length; i++)
        {
            // The grid positions the plain "Place" element, and the card sits at 0, 0 inside it,
            // because `QuibCard` places itself by fixed coordinates within its parent.
            cards.Add(new QuibCard(quibs.Add(new UiElement("Place" + i)), hub.quibControllers[i], i, 0, 0));
        }

        if (cards.Count == 0)
        {
            HubStyle.TopLeft(HubStyle.Text(Root, "NoQuibs", "This app has no quib controllers.", HubStyle.LABEL, HubStyle.InkSoft), 40, 140, 900, 60);
        }

        var play = columns.Add(HubStyle.Card("Play"));
        // With the quib grid this uses up the page's width: 920 + 20 + 900 = 1840.
        play.SizeDelta = new(900, 0);
        var body = play.Add(new UiStack("Body", UiDirection.Vertical));
        body.Stretch();
        body.Add(HubStyle.CardHeading("Play"));
        body.AddSpace(16);
        var row = body.Add(new UiStack("Row", UiDirection.Horizontal, spacing: 16) { SizeDelta = new(0, ButtonHeight) });
        // These two give their full message, as they do not pass through `Section`, which would
        // add a prefix.
        Send(row, "Idle", "Idle", "Idle chatter", HubSprites.Play, 270);
        Send(row, "Music", "Social-Music", "Sing (choir)", HubSprites.Sound, 270);
        var stop = new IconButton("Stop", "Stop all", HubSprites.Stop, stacked: false, iconWidth: 48) { SizeDelta = new(272, 0) };
        row.Add(HubStyle.OnClick(stop, hub.ButtonClickSFX, StopAll));

        body.AddSpace(26);
        Section(body, "Nurture", "Nurture-", Nurture);
        body.AddSpace(58);
        Section(body, "Social", "Social-", Social);
    }

    public IReadOnlyList<QuibCard> Cards => cards;

    /// <summary>Sends a play message to every connected quib; each gets its own part number.</summary>
    public void SendToAll(string message)
    {
        // Counts connected quibs, not positions in the array. If the first and third of three are
        // connected, they get parts 0 and 1, so the numbers have no gaps.
        var pid = 0;
        foreach (var q in hub.quibControllers)
        {
            if (q.Connected)
            {
                q.outboundMessage(message, pid++);
            }
        }
    }

    public void StopAll()
    {
        // There is no `Connected` test here, unlike in `SendToAll`: `stop` is called on each
        // controller.
        foreach (var q in hub.quibControllers)
        {
            q.stop();
        }
    }

    protected override void OnHidden()
    {
        var quibs = hub.quibControllers;
        for (var i = 0; i < quibs.Length; i++)
        {
            // Covers a stream that this screen asked for as well as one that is running for
            // another reason. A quib with neither is left alone.
            if (streaming[i] || quibs[i].currentImuRate != 0)
            {
                quibs[i].setImuRate(0);
            }

            // Cleared so that the next opening asks for the stream afresh.
            streaming[i] = false;
        }
    }

    protected override void Update()
    {
        var quibs = hub.quibControllers;
        for (var i = 0; i < quibs.Length; i++)
        {
            var q = quibs[i];
            if (!q.Connected)
            {
                // Forgetting the flag makes the branch below send the rate again as soon as the
                // quib is back.
                streaming[i] = false;
                continue;
            }

            // Someone else (the console) may have stopped the stream it shared.
            if (!streaming[i] || q.currentImuRate == 0)
            {
                // This runs once per connection as long as the rate then reads non-zero; while it
                // still reads 0, the request is repeated on each update.
                q.setImuRate(QuibController.PLAY_IMU_RATE);
                streaming[i] = true;
            }

            q.ReactToGestures();
        }

        // Comes after the reactions, so the cards show the state those leave behind in the same
        // frame.
        foreach (var c in cards)
        {
            c.Refresh();
        }

        // Checked last on purpose: if `back` hides this screen, `OnHidden` stops the streams, and
        // a loop running after that would start them again. The gamepad button counts even when
        // the UI has used the keys this frame.
        if ((!Ui.KeysUsedThisFrame && Engine.Input.BackKeyDown) || Engine.Input.IsButtonDown(GamepadButton.FaceRight))
        {
            back();
        }
    }

    private static void Line(UiStack row, UiText text, float width)
    {
        text.VerticalAlign = TextVerticalAlign.Middle;
        text.SizeDelta = new(width, 0);
        row.Add(text);
    }

    /// <summary>A section's heading over its buttons, four a row.</summary>
    private void Section(UiStack body, string heading, string kind, (string Message, string Label)[] messages)
    {
        var title = body.Add(HubStyle.Text(heading + "Heading", heading, HubStyle.LABEL, HubStyle.InkSoft));
        title.VerticalAlign = TextVerticalAlign.Middle;
        title.SizeDelta = new(600, 50);
        body.AddSpace(12);
        var grid = body.Add(new UiGrid(heading)
        {
            Columns = UiTrack.Repeat(4, UiTrack.Fixed(200)),
            MoreRows = UiTrack.Fixed(ButtonHeight),
            ColumnGap = 12,
            RowGap = 12,
        });
        // Room for two rows: 2 · 84 + 12 = 180. At four a row that holds eight messages, so seven
        // leave one place free; a ninth would need a taller grid.
        grid.SizeDelta = new(0, (2 * ButtonHeight) + 12);
        foreach (var (message, label) in messages)
        {
            Send(grid, message, kind + message, label, null, 200);
        }
    }

    private void Send(UiElement container, string name, string message, string label, string? icon, float width)
    {
        // A button without an icon gets the smaller font, which suits the 200 wide section
        // buttons.
        var b = new IconButton(name, label, icon, stacked: false, fontSize: icon is null ? HubStyle.SMALL : HubStyle.LABEL, iconWidth: 48) { SizeDelta = new(width, 0) };
        // The lambda captures this call's own `message`, so each button keeps its text. Who is
        // connected is looked up at the click, not when the button is made.
        container.Add(HubStyle.OnClick(b, hub.ButtonClickSFX, () => SendToAll(message)));
    }
}
