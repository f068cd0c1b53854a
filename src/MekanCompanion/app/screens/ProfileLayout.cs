/*
 * Assembles the profile screen from code and wires its parts to one another; it keeps no state of
 * its own. `Build` is the way in: it creates the `MekanProfile`, fills its fields with the texts,
 * buttons and preview it will drive, then has `NamePicker` and `Editor` make the two dialogs on
 * top of it. Those need the finished profile, since they use its root as their parent. Both
 * dialogs start from `Dialog` and place their rows with small helpers that return the text to be
 * updated later. The profile and both dialogs are left inactive, and the hub receives the profile
 * at the end.
 */
using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App.Screens;

/// <summary>
/// The profile screen's configuration: the mekan's identity card and its turning 3D preview, the
/// name picker and the parts editor over them, their tables and pictures. Laid out on a 1920 x 1080
/// frame in the middle of the canvas.
/// </summary>
public static class ProfileLayout
{
    public const string TITLE = "Your mekan";
    public const string INFO =
        "Tap \u201cName and type\u201d to give your mekan a name, a tag, a type and an affiliation, or \u201cChange parts\u201d to match its dome and body.";

    public const string NO_MEKAN = "No mekan connected";
    public const string NO_VALUE = "\u2014";
    public const string NO_MEKAN_HINT = "Connect your mekan to see it here and give it a name.";
    public const float SPIN_SPEED = 24f;

    /// <summary>
    /// Shared by the labels, arrows, values and tag box of the picker's rows, so that texts aligned
    /// to the middle line up across a row.
    /// </summary>
    private const float RowHeight = 90f;

    /// <summary>Makes the profile with its picker, editor and preview, and makes it the hub's profile screen.</summary>
    public static MekanProfile Build(Scene scene, UiRoot ui, OndrelGUI hub)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        var profile = new MekanProfile("Profile", ui)
        {
            infoText = INFO,
            mekanTypeNames = MekanIdentities.Types,
            mekanAllegiances = MekanIdentities.Affiliations,
        };
        HubStyle.Backdrop(profile.Root);
        var frame = HubControls.Frame(profile.Root);
        // Coordinates passed to `TopLeft` are left, top, width and height inside the parent. The
        // title is centred by its numbers: 460 + 1000 + 460 = 1920.
        var title = HubStyle.TopLeft(HubStyle.Text(frame, "Title", TITLE, HubStyle.TITLE, HubStyle.Ink, TextAlign.Center), 460, 34, 1000, 80);
        title.VerticalAlign = TextVerticalAlign.Middle;

        // The two cards share the frame's width: the preview runs from 120 to 880 and the identity
        // card from 940 to 1800, which leaves margins of 120 and a gap of 60. Both end at 950,
        // just above the info panel at 968.
        var preview = HubStyle.Card(frame, "PreviewCard", 120, 150, 760, 800);
        // The hint takes the same rectangle as the model's root below (40, 30, 680, 610), so
        // either one fills the same place in the card. Move or resize them together.
        var hint = preview.Add(HubStyle.TopLeft(new UiElement("NoMekan"), 40, 30, 680, 610));
        hint.Add(HubStyle.TopLeft(new UiPicture("Mekan", HubSprites.MekanT) { ReceivesHits = false }, 140, 40, 400, 400));

        // Frosted rather than see-through, so its parts do not show through one another.
        hint.Add(HubStyle.TopLeft(new UiPanel("Frost") { Color = HubStyle.CardFill.Fade(0.72f), ReceivesHits = false }, 140, 40, 400, 400));
        HubStyle.TopLeft(HubStyle.Text(hint, "Text", NO_MEKAN_HINT, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center), 40, 470, 600, 110);
        profile.noMekanHint = hint;
        var built = new BuiltMekan("ProfileMekan", ui, preview) { spinSpeed = SPIN_SPEED };
        HubStyle.TopLeft(built.Root, 40, 30, 680, 610);
        BuiltMekan.AddPartModels(built);
        var editParts = HubControls.Action(preview, hub.ButtonClickSFX, "EditParts", "Change parts", HubSprites.Build, 150, 670, profile.OnEditMekan);

        var card = HubStyle.Card(frame, "IdentityCard", 940, 150, 860, 800);
        profile.mekanNameText = Line(card, "Name", "Name", 40, HubStyle.TITLE);
        // Replaces the dash that `Line` puts in, so the largest text on the card says why the
        // other values are empty until a mekan's details are filled in.
        profile.mekanNameText.Text = NO_MEKAN;
        profile.mekanTypeText = Line(card, "Type", "Type", 200, HubStyle.HEADING);
        profile.mekanAllegianceText = Line(card, "Affiliation", "Affiliation", 330, HubStyle.HEADING);
        profile.mekanBdayText = Line(card, "Birthday", "Birthday", 460, HubStyle.HEADING);
        var editName = HubControls.Action(card, hub.ButtonClickSFX, "EditName", "Name and type", HubSprites.Profile, 200, 670, profile.OnEditName);
        // Both buttons are handed over as one group, although they sit on different cards, so the
        // profile can treat them alike.
        profile.editButtons = [editParts, editName];

        var info = frame.Add(HubStyle.TopLeft(new UiPanel("InfoPanel") { Color = HubStyle.Ink.Fade(0.88f), CornerRadius = 40, ReceivesHits = false }, 260, 968, 1400, 92));
        profile.infoTextPanel = info;
        profile.infoTextUI = info.Add(new UiText("Info", INFO, HubStyle.SMALL) { Color = Rgba.White, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle });
        profile.infoTextUI.Stretch(12);

        // The profile enters the scene first, because the preview, the picker and the editor are
        // each added with it as the second argument.
        scene.Add(profile);
        scene.Add(built, profile);
        profile.builtMekan = built;
        profile.namePicker = scene.Add(NamePicker(ui, hub, profile), profile);
        profile.mekanEditor = scene.Add(Editor(ui, hub, profile), profile);
        // Hidden only after its children are attached and its fields are set, so whoever activates
        // it through the hub finds a complete screen.
        profile.SetActive(false);
        hub.profilePanel = profile;
        return profile;
    }

    /// <summary>A dimmed backdrop that takes every tap and a card in the middle of it.</summary>
    public static UiPanel Dialog(UiElement root, string title, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Added before the card so that it lies beneath it: the card's own buttons stay reachable
        // while taps beside the card end on the dimmed panel.
        root.Add(new UiPanel("Dim") { Color = HubStyle.Dim }).Stretch();
        var card = root.Add(new UiPanel("Card") { Color = HubStyle.CardFill, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = HubStyle.CardOutline });
        card.Place(new Vector2(0.5f), new Vector2(width, height));
        // Leaves 48 units free on each side, so a dialog 1180 wide gets a title 1084 wide. The
        // title ends at 108, and callers must start their own rows below that.
        var t = HubStyle.TopLeft(HubStyle.Text(card, "Title", title, HubStyle.HEADING * 1.1f, HubStyle.Ink, TextAlign.Center), 48, 28, width - 96, 80);
        t.VerticalAlign = TextVerticalAlign.Middle;
        return card;
    }

    /// <summary>
    /// Adds a small label with its value beneath and returns just the value, since the label never
    /// changes. At y = 200 the label covers 200 to 236 and the value starts at 238. The value's
    /// height grows with its font size, so the next line's y has to allow for it.
    /// </summary>
    private static UiText Line(UiElement card, string name, string label, float y, float size)
    {
        HubStyle.TopLeft(HubStyle.Text(card, name + "Label", label, HubStyle.SMALL, HubStyle.Muted), 56, y, 748, 36);
        var value = HubStyle.TopLeft(HubStyle.Text(card, name, NO_VALUE, size, HubStyle.Ink), 56, y + 38, 748, size * 1.3f);
        value.Wrap = false;
        return value;
    }

    private static NamePicker NamePicker(UiRoot ui, OndrelGUI hub, MekanProfile profile)
    {
        // The picker gets its lists and the profile before any button is wired, so its step
        // methods have data to work on from the first tap.
        var picker = new NamePicker("NamePicker", ui, profile.Root)
        {
            nameList = MekanIdentities.Names,
            useTypeIds = MekanIdentities.OfferedTypes,
            useAffiliationIds = MekanIdentities.OfferedAffiliations,
            mekanProfile = profile,
        };
        var card = Dialog(picker.Root, "Name your mekan", 1180, 830);
        // Rows are 120 apart (140, 260, 380, 500). The slot at 260 is left out here for the tag,
        // which is typed instead of stepped through.
        picker.nameText = Chooser(card, hub, "Name", 140, picker.OnPrev, picker.OnNext);
        picker.typeText = Chooser(card, hub, "Type", 380, picker.OnPrevType, picker.OnNextType);
        picker.affiliationText = Chooser(card, hub, "Affiliation", 500, picker.OnPrevAffiliation, picker.OnNextAffiliation);

        RowLabel(card, "Tag", 260);
        var input = new UiTextInput("Suffix", HubStyle.HEADING)
        {
            CharacterLimit = MekanSelect.SUFFIX_LENGTH,
            Placeholder = "none",
            Color = HubStyle.Sky,
        };
        // Starts at 425 like the values in `Chooser`, so the tag lines up with them. It ends at
        // 725, which leaves 20 units before the hint.
        picker.nameInput = card.Add(HubStyle.TopLeft(input, 425, 260, 300, RowHeight));

        // The known-mekan file splits its fields at ",", so a suffix can never hold one.
        input.AcceptsCharacter = ch => ch != ',';
        // The 4 in this text is written by hand and does not follow `MekanSelect.SUFFIX_LENGTH`,
        // so a change to the limit needs a change here too.
        var hint = HubStyle.TopLeft(HubStyle.Text(card, "SuffixHint", "Up to 4 characters after the name", HubStyle.SMALL, HubStyle.Muted), 745, 260, 390, RowHeight);
        hint.VerticalAlign = TextVerticalAlign.Middle;

        // Cancel just hides the picker and calls none of its methods. OK goes to `picker.OnOK`,
        // which therefore also decides whether the dialog closes. The pair spans 300 to 880,
        // centred in the 1180 wide card.
        HubControls.Action(card, hub.ButtonClickSFX, "Cancel", "Cancel", ProfileSprites.Close, 300, 680, () => picker.SetActive(false), width: 270, plain: true);
        HubControls.Action(card, hub.ButtonClickSFX, "OK", "OK", HubSprites.Check, 610, 680, picker.OnOK, width: 270);
        picker.SetActive(false);
        return picker;
    }

    private static MekanEditor Editor(UiRoot ui, OndrelGUI hub, MekanProfile profile)
    {
        var editor = new MekanEditor("MekanEditor", ui, profile.Root)
        {
            tDomes = MekanPartNames.TDomes,
            tBodys = MekanPartNames.TBodies,
            kxDomes = MekanPartNames.KXHeads,
            kxBodys = MekanPartNames.KXBodies,
        };
        var card = Dialog(editor.Root, "Change parts", 1180, 910);
        var t = HubControls.Action(card, hub.ButtonClickSFX, "TSeries", "T-series", null, 190, 130, editor.UseTSeries, width: 380, plain: true);
        var kx = HubControls.Action(card, hub.ButtonClickSFX, "KXSeries", "KX-series", null, 610, 130, editor.UseKXSeries, width: 380, plain: true);
        // The editor gets the highlighting as a delegate and need not know the buttons. A series
        // other than `T_SERIES` lights the KX button, so exactly one of the two is marked after
        // each call.
        editor.seriesShown = series =>
        {
            Mark(t, series == MekanSelect.T_SERIES);
            Mark(kx, series != MekanSelect.T_SERIES);
        };

        // The arrows pass a step of -1 or 1 to the editor, which works out the part to show. They
        // stand 70 units from the picture on either side: 260 to 330 and 850 to 920.
        HubControls.IconOnly(card, hub.ButtonClickSFX, "DomeLeft", ProfileSprites.Prev, 150, 260, 110, 200, () => editor.SwitchDome(-1));
        HubControls.IconOnly(card, hub.ButtonClickSFX, "DomeRight", ProfileSprites.Next, 920, 260, 110, 200, () => editor.SwitchDome(1));
        // The first T-series dome serves as the starting picture, so `TDomes` must have an entry
        // at index 0 or building the screen throws. The same holds for `TBodies` below.
        editor.mekanDomeS2 = card.Add(HubStyle.TopLeft(new UiPicture("Dome", MekanPartNames.TDomes[0]) { ReceivesHits = false }, 330, 240, 520, 220));
        editor.domeCaption = Caption(card, "DomeCaption", 462);

        // The body row repeats the dome row 270 units lower: arrows at 260 and 530, pictures at
        // 240 and 510, captions at 462 and 732. Unlike the dome arrows, these two are stored on
        // the editor so that it can reach them.
        editor.bodyLeftButton = HubControls.IconOnly(card, hub.ButtonClickSFX, "BodyLeft", ProfileSprites.Prev, 150, 530, 110, 200, () => editor.SwitchBody(-1));
        editor.bodyRightButton = HubControls.IconOnly(card, hub.ButtonClickSFX, "BodyRight", ProfileSprites.Next, 920, 530, 110, 200, () => editor.SwitchBody(1));
        editor.mekanBodyS2 = card.Add(HubStyle.TopLeft(new UiPicture("Body", MekanPartNames.TBodies[0]) { ReceivesHits = false }, 330, 510, 520, 220));
        editor.bodyCaption = Caption(card, "BodyCaption", 732);

        HubControls.Action(card, hub.ButtonClickSFX, "Cancel", "Cancel", ProfileSprites.Close, 300, 790, () => editor.SetActive(false), width: 270, plain: true);
        HubControls.Action(card, hub.ButtonClickSFX, "Save", "Save", ProfileSprites.Save, 610, 790, editor.SaveMekan, width: 270);
        editor.SetActive(false);
        return editor;
    }

    /// <summary>
    /// Sets fill, outline and caption colour together in both cases, so a button that loses the
    /// mark gets its plain look back in full.
    /// </summary>
    private static void Mark(IconButton b, bool chosen)
    {
        b.Color = chosen ? HubStyle.Accent : HubStyle.CardFill;
        b.OutlineColor = chosen ? null : HubStyle.CardOutline;
        b.Caption.Color = chosen ? Rgba.White : HubStyle.Ink;
    }

    /// <summary>
    /// Has the left edge and width of the part picture and starts 2 units under it (240 + 220 + 2 =
    /// 462). It stays empty until the editor sets it.
    /// </summary>
    private static UiText Caption(UiElement card, string name, float y) =>
        HubStyle.TopLeft(HubStyle.Text(card, name, string.Empty, HubStyle.SMALL, HubStyle.Muted, TextAlign.Center), 330, y, 520, 40);

    private static void RowLabel(UiElement card, string label, float y)
    {
        var t = HubStyle.TopLeft(HubStyle.Text(card, label + "Label", label, HubStyle.LABEL, HubStyle.InkSoft), 48, y, 250, RowHeight);
        t.VerticalAlign = TextVerticalAlign.Middle;
    }

    /// <summary>A row that steps through a list: its label, a back arrow, the current entry and a forward arrow.</summary>
    private static UiText Chooser(UiElement card, OndrelGUI hub, string label, float y, Action prev, Action next)
    {
        // Element names are built from the label, so "Type" gives "TypeLabel", "TypePrev", "Type"
        // and "TypeNext"; labels must differ within a card to keep them apart. The columns are 310
        // to 410, 425 to 1015 and 1030 to 1130, with gaps of 15.
        RowLabel(card, label, y);
        HubControls.IconOnly(card, hub.ButtonClickSFX, label + "Prev", ProfileSprites.Prev, 310, y, 100, RowHeight, prev);
        var value = HubStyle.TopLeft(HubStyle.Text(card, label, string.Empty, HubStyle.HEADING, HubStyle.Ink, TextAlign.Center), 425, y, 590, RowHeight);
        value.VerticalAlign = TextVerticalAlign.Middle;
        value.Wrap = false;
        HubControls.IconOnly(card, hub.ButtonClickSFX, label + "Next", ProfileSprites.Next, 1030, y, 100, RowHeight, next);
        return value;
    }
}
