/*
 * Puts a notice together once in its constructor and then waits, hidden, until other code
 * activates it. The same `ok` action is reached two ways: through the OK button, which is also
 * given the hub's click sound, and through `Update`, which polls the keyboard and gamepad. Nothing
 * in this class hides the notice again, so the action passed in has to do that.
 */
using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App.Screens;

/// <summary>
/// A message over everything else: the screen dims, a card shows an icon, a title, the message and
/// an OK button. Enter, Escape or the gamepad's A button also press OK. It starts hidden.
/// </summary>
public sealed class NoticeScreen : UiScreen
{
    private readonly Action ok;

    public NoticeScreen(string objectName, UiRoot ui, OndrelGUI hub, string icon, string title, string message, Action ok)
        : base(objectName, ui)
    {
        this.ok = ok;
        var dim = Root.Add(new UiPanel("Dim") { Color = HubStyle.Dim });
        dim.Stretch();
        var card = Root.Add(new UiPanel("Card") { Color = HubStyle.CardFill, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = HubStyle.CardOutline });
        card.Place(new Vector2(0.5f), new Vector2(980, 480));
        card.Add(HubStyle.TopLeft(new UiPicture("Icon", icon) { ReceivesHits = false }, 48, 48, 110, 110));
        Title = HubStyle.TopLeft(HubStyle.Text(card, "Title", title, HubStyle.HEADING * 1.1f, HubStyle.Ink), 190, 48, 740, 110);
        Title.VerticalAlign = TextVerticalAlign.Middle;
        Message = HubStyle.TopLeft(HubStyle.Text(card, "Message", message, HubStyle.LABEL * 1.1f, HubStyle.InkSoft), 56, 190, 868, 150);
        Ok = new IconButton("OK", "OK", HubSprites.Check, stacked: false, fontSize: HubStyle.HEADING, iconWidth: 56).Fill(HubStyle.Accent);
        Ok.Place(new Vector2(0.5f, 1), new Vector2(320, 100), new Vector2(0, -86));
        card.Add(HubStyle.OnClick(Ok, hub.ButtonClickSFX, ok));
        SetActive(false);
    }

    public UiText Title { get; }

    public UiText Message { get; }

    public IconButton Ok { get; }

    /// <summary>
    /// Raised each time it is shown, because screens added to the canvas later could otherwise
    /// cover it.
    /// </summary>
    protected override void OnShown() => Root.BringToFront();

    protected override void Update()
    {
        var input = Engine.Input;
        // `KeysUsedThisFrame` holds back just the two keys, so a key press that the UI has already
        // used does not also dismiss the notice. The gamepad button stands outside that test and
        // counts regardless.
        if ((!Ui.KeysUsedThisFrame && (input.IsKeyDown(Key.Enter) || input.BackKeyDown)) || input.IsButtonDown(GamepadButton.FaceDown))
        {
            ok();
        }
    }
}
