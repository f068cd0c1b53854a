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

    // The identity card keeps its lines this far in from its sides.
    private const float CardInset = 56f;

    // The cards' buttons sit this far above their bottom edges.
    private const float ButtonDrop = 34f;

    /// <summary>Makes the profile with its picker, editor and preview, and makes it the hub's profile screen.</summary>
    public static MekanProfile Build(Scene scene, UiRoot ui, OndrelGUI hub)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        var profile = new MekanProfile("Profile", ui, p => View(p, ui, hub))
        {
            infoText = INFO,
            mekanTypeNames = MekanIdentities.Types,
            mekanAllegiances = MekanIdentities.Affiliations,
        };
        scene.Add(profile);
        scene.Add(profile.View.builtMekan, profile);
        profile.namePicker = scene.Add(NamePicker(ui, hub, profile), profile);
        profile.mekanEditor = scene.Add(Editor(ui, hub, profile), profile);
        profile.SetActive(false);
        hub.profilePanel = profile;
        return profile;
    }

    /// <summary>A dimmed backdrop that takes every tap and a card in the middle of it, its title at the top of the card's column.</summary>
    public static UiStack Dialog(UiElement root, string title, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.Add(new UiPanel("Dim") { Color = HubStyle.Dim }).Stretch();
        return HubControls.DialogCard(root, "Card", title, width, height).Body;
    }

    private static MekanProfileView View(MekanProfile profile, UiRoot ui, OndrelGUI hub)
    {
        // The title over the preview and the identity, and the hint beneath them.
        var (page, cards) = HubControls.TitledPage(profile.Root, TITLE, 800);

        var preview = cards.Add(HubStyle.Card("PreviewCard"));
        preview.SizeDelta = new(760, 0);
        preview.Padding = new UiPadding(40, 30, 40, 0);
        var stage = preview.Add(new UiStack("Stage", UiDirection.Vertical));
        stage.Stretch();

        // The preview, or a frosted mekan with a word in its place while there is none.
        var slot = stage.Add(new UiElement("Slot") { SizeDelta = new(0, 610) });
        var hint = slot.Add(new UiStack("NoMekan", UiDirection.Vertical) { CrossAlign = UiAlign.Center, Padding = new UiPadding(0, 40, 0, 0) });
        hint.Stretch();
        var mekan = hint.Add(new UiPicture("Mekan", HubSprites.MekanT) { ReceivesHits = false, SizeDelta = new(400, 400) });

        // Frosted rather than see-through, so its parts do not show through one another.
        mekan.Add(new UiPanel("Frost") { Color = HubStyle.CardFill.Fade(0.72f), ReceivesHits = false }).Stretch();
        hint.AddSpace(30);
        hint.Add(HubStyle.Text("Text", NO_MEKAN_HINT, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center)).SizeDelta = new(600, 110);
        var built = new BuiltMekan("ProfileMekan", ui, slot) { spinSpeed = SPIN_SPEED };
        BuiltMekan.AddPartModels(built);
        var editParts = CardButton(preview, hub, "EditParts", "Change parts", HubSprites.Build, profile.OnEditMekan);

        var card = cards.Add(HubStyle.Card("IdentityCard"));
        card.SizeDelta = new(860, 0);
        card.Padding = new UiPadding(CardInset, 40, CardInset, 0);
        var lines = card.Add(new UiStack("Lines", UiDirection.Vertical));
        lines.Stretch();
        var name = Line(lines, "Name", "Name", 160, HubStyle.TITLE);
        name.Text = NO_MEKAN;
        var type = Line(lines, "Type", "Type", 130, HubStyle.HEADING);
        var affiliation = Line(lines, "Affiliation", "Affiliation", 130, HubStyle.HEADING);
        var birthday = Line(lines, "Birthday", "Birthday", 130, HubStyle.HEADING);
        var editName = CardButton(card, hub, "EditName", "Name and type", HubSprites.Profile, profile.OnEditName);

        page.AddSpace(18);
        var info = page.Add(new UiPanel("InfoPanel") { Color = HubStyle.Ink.Fade(0.88f), CornerRadius = 40, ReceivesHits = false, SizeDelta = new(1400, 92) });
        var infoText = info.Add(new UiText("Info", INFO, HubStyle.SMALL) { Color = Rgba.White, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle });
        infoText.Stretch(12);
        return new MekanProfileView(name, type, affiliation, birthday, built, infoText, info, [editParts, editName], hint);
    }

    /// <summary>A card's one action, in the middle of its bottom edge.</summary>
    private static IconButton CardButton(UiElement card, OndrelGUI hub, string name, string label, string icon, Action action) =>
        HubControls.Edge(card, "Action", UiAlign.Center, UiAlign.End, new UiPadding(0, 0, 0, ButtonDrop))
            .Add(HubControls.Action(hub.ButtonClickSFX, name, label, icon, action));

    /// <summary>One identity line, <paramref name="height"/> tall with the room after it: its label over its value, which it hands back.</summary>
    private static UiText Line(UiStack lines, string name, string label, float height, float size)
    {
        var line = lines.Add(new UiStack(name + "Line", UiDirection.Vertical, spacing: 2) { SizeDelta = new(0, height) });
        line.Add(HubStyle.Text(name + "Label", label, HubStyle.SMALL, HubStyle.Muted)).SizeDelta = new(0, 36);
        var value = line.Add(HubStyle.Text(name, NO_VALUE, size, HubStyle.Ink));
        value.SizeDelta = new(0, size * 1.3f);
        value.Wrap = false;
        return value;
    }

    private static NamePicker NamePicker(UiRoot ui, OndrelGUI hub, MekanProfile profile)
    {
        var picker = new NamePicker("NamePicker", ui, profile.Root, p => PickerView(p, hub))
        {
            nameList = MekanIdentities.Names,
            useTypeIds = MekanIdentities.OfferedTypes,
            useAffiliationIds = MekanIdentities.OfferedAffiliations,
            mekanProfile = profile,
        };
        picker.SetActive(false);
        return picker;
    }

    private static NamePickerView PickerView(NamePicker picker, OndrelGUI hub)
    {
        var body = Dialog(picker.Root, "Name your mekan", 1180, 830);
        body.AddSpace(32);

        // A label column, then the back arrow, the entry and the forward arrow of each list.
        var rows = body.Add(new UiGrid("Rows")
        {
            Columns = [UiTrack.Fixed(247), UiTrack.Fixed(100), UiTrack.Fixed(590), UiTrack.Fixed(100)],
            MoreRows = UiTrack.Fixed(RowHeight),
            ColumnGap = 15,
            RowGap = 30,
            SizeDelta = new(1180 - (2 * HubControls.DialogInset), (4 * RowHeight) + (3 * 30)),
        });
        var name = Chooser(rows, hub, "Name", 0, picker.OnPrev, picker.OnNext);
        var type = Chooser(rows, hub, "Type", 2, picker.OnPrevType, picker.OnNextType);
        var affiliation = Chooser(rows, hub, "Affiliation", 3, picker.OnPrevAffiliation, picker.OnNextAffiliation);

        RowLabel(rows, "Tag", 1);
        var tag = rows.Put(new UiStack("TagRow", UiDirection.Horizontal, spacing: 20), 2, 1, columnSpan: 2);
        var input = new UiTextInput("Suffix", HubStyle.HEADING)
        {
            CharacterLimit = MekanSelect.SUFFIX_LENGTH,
            Placeholder = "none",
            Color = HubStyle.Sky,
            SizeDelta = new(300, 0),
        };
        tag.Add(input);

        // The known-mekan file splits its fields at ",", so a suffix can never hold one.
        input.AcceptsCharacter = ch => ch != ',';
        var hint = tag.Add(HubStyle.Text("SuffixHint", "Up to 4 characters after the name", HubStyle.SMALL, HubStyle.Muted));
        hint.SizeDelta = new(390, 0);
        hint.VerticalAlign = TextVerticalAlign.Middle;

        body.AddSpace(90);
        var buttons = DialogButtons(body);
        buttons.Add(HubControls.Action(hub.ButtonClickSFX, "Cancel", "Cancel", ProfileSprites.Close, () => picker.SetActive(false), width: 270, plain: true));
        buttons.Add(HubControls.Action(hub.ButtonClickSFX, "OK", "OK", HubSprites.Check, picker.OnOK, width: 270));
        return new NamePickerView(name, input, type, affiliation);
    }

    private static MekanEditor Editor(UiRoot ui, OndrelGUI hub, MekanProfile profile)
    {
        var editor = new MekanEditor("MekanEditor", ui, profile.Root, e => EditorView(e, hub))
        {
            tDomes = MekanPartNames.TDomes,
            tBodys = MekanPartNames.TBodies,
            kxDomes = MekanPartNames.KXHeads,
            kxBodys = MekanPartNames.KXBodies,
        };
        editor.SetActive(false);
        return editor;
    }

    private static PartStepView EditorView(MekanEditor editor, OndrelGUI hub)
    {
        var body = Dialog(editor.Root, "Change parts", 1180, 910);
        body.AddSpace(22);
        var series = DialogButtons(body);
        var t = series.Add(HubControls.Action(hub.ButtonClickSFX, "TSeries", "T-series", null, editor.UseTSeries, width: 380, plain: true));
        var kx = series.Add(HubControls.Action(hub.ButtonClickSFX, "KXSeries", "KX-series", null, editor.UseKXSeries, width: 380, plain: true));
        editor.seriesShown = s =>
        {
            Mark(t, s == MekanSelect.T_SERIES);
            Mark(kx, s != MekanSelect.T_SERIES);
        };

        body.AddSpace(14);
        var dome = PartStep(body, hub, "Dome", MekanPartNames.TDomes[0], () => editor.SwitchDome(-1), () => editor.SwitchDome(1));
        body.AddSpace(8);
        var bodyStep = PartStep(body, hub, "Body", MekanPartNames.TBodies[0], () => editor.SwitchBody(-1), () => editor.SwitchBody(1));
        body.AddSpace(18);
        var buttons = DialogButtons(body);
        buttons.Add(HubControls.Action(hub.ButtonClickSFX, "Cancel", "Cancel", ProfileSprites.Close, () => editor.SetActive(false), width: 270, plain: true));
        buttons.Add(HubControls.Action(hub.ButtonClickSFX, "Save", "Save", ProfileSprites.Save, editor.SaveMekan, width: 270));
        return new PartStepView(bodyStep.Prev, bodyStep.Next, dome.Picture, bodyStep.Picture, dome.Caption, bodyStep.Caption);
    }

    /// <summary>A row of a dialog's buttons, side by side in the middle.</summary>
    private static UiStack DialogButtons(UiStack body) =>
        body.Add(new UiStack("Buttons", UiDirection.Horizontal, spacing: 40) { MainAlign = UiAlign.Center, SizeDelta = new(0, HubControls.ActionHeight) });

    /// <summary>
    /// A part's picture between its back and forward arrows, which stand on the picture's baseline
    /// and keep their places when one is hidden, over a caption that says which it is.
    /// </summary>
    private static (UiButton Prev, UiButton Next, UiPicture Picture, UiText Caption) PartStep(UiStack body, OndrelGUI hub, string part, string first, Action prev, Action next)
    {
        var step = body.Add(new UiStack(part + "Step", UiDirection.Vertical, spacing: 2) { CrossAlign = UiAlign.Center, SizeDelta = new(0, 262) });
        var row = step.Add(new UiGrid(part + "Row")
        {
            Columns = [UiTrack.Fixed(110), UiTrack.Fixed(520), UiTrack.Fixed(110)],
            Rows = [UiTrack.Fixed(20), UiTrack.Fixed(200)],
            ColumnGap = 70,
            SizeDelta = new(880, 220),
        });
        var left = row.Put(HubControls.IconOnly(hub.ButtonClickSFX, part + "Left", ProfileSprites.Prev, prev), 0, 1);
        var right = row.Put(HubControls.IconOnly(hub.ButtonClickSFX, part + "Right", ProfileSprites.Next, next), 2, 1);
        var picture = row.Put(new UiPicture(part, first) { ReceivesHits = false }, 1, 0, rowSpan: 2);
        var caption = step.Add(HubStyle.Text(part + "Caption", string.Empty, HubStyle.SMALL, HubStyle.Muted, TextAlign.Center));
        caption.SizeDelta = new(520, 40);
        return (left, right, picture, caption);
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

    private static void RowLabel(UiGrid rows, string label, int row)
    {
        var t = rows.Put(HubStyle.Text(label + "Label", label, HubStyle.LABEL, HubStyle.InkSoft), 0, row);
        t.VerticalAlign = TextVerticalAlign.Middle;
    }

    /// <summary>A row that steps through a list: its label, a back arrow, the current entry and a forward arrow.</summary>
    private static UiText Chooser(UiGrid rows, OndrelGUI hub, string label, int row, Action prev, Action next)
    {
        RowLabel(rows, label, row);
        rows.Put(HubControls.IconOnly(hub.ButtonClickSFX, label + "Prev", ProfileSprites.Prev, prev), 1, row);
        var value = rows.Put(HubStyle.Text(label, string.Empty, HubStyle.HEADING, HubStyle.Ink, TextAlign.Center), 2, row);
        value.VerticalAlign = TextVerticalAlign.Middle;
        value.Wrap = false;
        rows.Put(HubControls.IconOnly(hub.ButtonClickSFX, label + "Next", ProfileSprites.Next, next), 3, row);
        return value;
    }
}
