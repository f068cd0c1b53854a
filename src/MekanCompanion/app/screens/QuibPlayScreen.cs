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

    public static readonly (string Message, string Label)[] Nurture =
    [
        ("Coo", "Coo"), ("Belly", "Belly rub"), ("HeadPat", "Head pat"), ("Excited", "Excited"), ("Burp", "Burp"), ("Eat", "Eat"), ("Bob", "Bob"),
    ];

    public static readonly (string Message, string Label)[] Social =
    [
        ("TV", "Watch TV"), ("GameEnd", "Game end"), ("RoundEnd", "Round end"), ("Ride", "Ride"), ("Scream", "Scream"), ("Meet", "Meet"), ("Guard", "Guard"),
    ];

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
        streaming = new bool[hub.quibControllers.Length];
        Root.Add(HubStyle.TopLeft(
            HubStyle.OnClick(new IconButton("Menu", "Menu", HubSprites.Return, stacked: false, iconWidth: 52), hub.ButtonClickSFX, back), 40, 24, 220, 80));
        HubStyle.TopLeft(HubStyle.Text(Root, "Title", TITLE, HubStyle.TITLE * 0.85f, HubStyle.Ink), 290, 24, 600, 80).VerticalAlign = TextVerticalAlign.Middle;
        HubStyle.TopLeft(HubStyle.Text(Root, "Hint", "Every button goes to all connected quibs.", HubStyle.SMALL, HubStyle.Muted), 700, 24, 900, 80).VerticalAlign = TextVerticalAlign.Middle;

        for (var i = 0; i < hub.quibControllers.Length; i++)
        {
            cards.Add(new QuibCard(Root, hub.quibControllers[i], i, 40 + (i % 2 * (QuibCard.WIDTH + 20)), 128 + (i / 2 * (QuibCard.HEIGHT + 20))));
        }

        if (cards.Count == 0)
        {
            HubStyle.TopLeft(HubStyle.Text(Root, "NoQuibs", "This app has no quib controllers.", HubStyle.LABEL, HubStyle.InkSoft), 40, 140, 900, 60);
        }

        var play = HubStyle.Card(Root, "Play", 980, 128, 900, 812);
        HubStyle.Heading(play, "Play");
        Send(play, "Idle", "Idle", "Idle chatter", HubSprites.Play, 28, 90, 270);
        Send(play, "Music", "Social-Music", "Sing (choir)", HubSprites.Sound, 28 + 286, 90, 270);
        var stop = new IconButton("Stop", "Stop all", HubSprites.Stop, stacked: false, iconWidth: 48);
        play.Add(HubStyle.TopLeft(HubStyle.OnClick(stop, hub.ButtonClickSFX, StopAll), 28 + 572, 90, 272, 84));

        Section(play, "Nurture", 200, "Nurture-", Nurture);
        Section(play, "Social", 500, "Social-", Social);
    }

    public IReadOnlyList<QuibCard> Cards => cards;

    /// <summary>Sends a play message to every connected quib; each gets its own part number.</summary>
    public void SendToAll(string message)
    {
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
            if (streaming[i] || quibs[i].currentImuRate != 0)
            {
                quibs[i].setImuRate(0);
            }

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
                streaming[i] = false;
                continue;
            }

            // Someone else (the console) may have stopped the stream it shared.
            if (!streaming[i] || q.currentImuRate == 0)
            {
                q.setImuRate(QuibController.PLAY_IMU_RATE);
                streaming[i] = true;
            }

            q.ReactToGestures();
        }

        foreach (var c in cards)
        {
            c.Refresh();
        }

        if ((!Ui.KeysUsedThisFrame && Engine.Input.BackKeyDown) || Engine.Input.IsButtonDown(GamepadButton.FaceRight))
        {
            back();
        }
    }

    private void Section(UiElement card, string heading, float y, string kind, (string Message, string Label)[] messages)
    {
        HubStyle.TopLeft(HubStyle.Text(card, heading + "Heading", heading, HubStyle.LABEL, HubStyle.InkSoft), 28, y, 600, 50).VerticalAlign = TextVerticalAlign.Middle;
        for (var i = 0; i < messages.Length; i++)
        {
            var (message, label) = messages[i];
            Send(card, message, kind + message, label, null, 28 + (i % 4 * 212), y + 62 + (i / 4 * 96), 200);
        }
    }

    private void Send(UiElement card, string name, string message, string label, string? icon, float x, float y, float width)
    {
        var b = new IconButton(name, label, icon, stacked: false, fontSize: icon is null ? HubStyle.SMALL : HubStyle.LABEL, iconWidth: 48);
        card.Add(HubStyle.TopLeft(HubStyle.OnClick(b, hub.ButtonClickSFX, () => SendToAll(message)), x, y, width, 84));
    }
}
