/*
 * Assembles the build activity's screen and returns its BuildGame switched off. Build constructs
 * the game, whose constructor calls back into View; that makes the backdrop, the frame and four
 * panels stacked in the same frame, then bundles the controls BuildGame later reads into a
 * BuildView. The panels are wired by click handlers that call the game's GoTo, Switch, Save and
 * Shift methods, and the game decides which one panel shows. Previews are created during layout
 * but join the scene afterwards, once the game exists.
 */
using MekanCompanion.Platform.Ble;
using MekanCompanion.Style;
using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// The build activity's configuration on a 1920 x 1080 frame in the middle of the canvas: the
/// series choice, the dome and body pickers, the turning 3D preview with its save button, and the
/// collection of three turning previews with its scroll arrows. The top left corner stays free for
/// the hub's button back to the menu.
/// </summary>
public static class BuildLayout
{
    public const string TITLE = "Build a mekan";
    /// <summary>
    /// Build copies this into the game's s3PostsaveMessage, and SaveVirtualMekan puts it in the
    /// step 3 banner when the save button is pressed.
    /// </summary>
    public const string POSTSAVE_MESSAGE = "Saved! Your mekan is in your collection now.";
    public const string EMPTY_COLLECTION = "Nothing here yet. Build a mekan and save it!";
    public const float SPIN_SPEED = 24f;

    /// <summary>How many mekans the collection shows at once.</summary>
    public const int PREVIEW_PLACES = 3;

    private const float ArrowWidth = 110f;
    private const float ArrowHeight = 220f;
    /// <summary>
    /// Three places and two gaps of 50 make 3 * 460 + 2 * 50 = 1480, which fits between the scroll
    /// arrows. The row's left edge and the arrows are fixed numbers, so a wider place or a fourth
    /// one (1990, more than the 1920 frame) needs those moved too.
    /// </summary>
    private const float PlaceWidth = 460f;
    private const float PlaceHeight = 660f;

    /// <summary>Makes the activity with its previews and makes it the hub's build activity.</summary>
    public static BuildGame Build(Scene scene, UiRoot ui, IMekanHub hub)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        // The layout callback runs inside the BuildGame constructor, before the initializer below
        // assigns the part lists and the message. Code under View therefore can't read tDomes or
        // its siblings from the game; PartPicker takes its first pictures from MekanPartNames
        // instead.
        var game = scene.Add(new BuildGame("Build", ui, g => View(g, ui, hub))
        {
            tDomes = MekanPartNames.TDomes,
            tBodys = MekanPartNames.TBodies,
            kxDomes = MekanPartNames.KXHeads,
            kxBodys = MekanPartNames.KXBodies,
            s3PostsaveMessage = POSTSAVE_MESSAGE,
        });
        // The previews were made by the layout, which has no scene at hand, so they are added
        // here, after the game they are added with.
        scene.Add(game.View.previewMekan, game);
        foreach (var built in game.View.builtMekans)
        {
            scene.Add(built, game);
        }

        // The activity starts switched off, so it stays out of sight until something activates the
        // returned game.
        game.SetActive(false);
        return game;
    }

    /// <summary>
    /// Runs while the game is still being constructed, so game.View is not assigned yet. The
    /// handlers made here only capture the game and touch its View when clicked, which is why they
    /// can be wired this early.
    /// </summary>
    private static BuildView View(BuildGame game, UiRoot ui, IMekanHub hub)
    {
        HubStyle.Backdrop(game.Root);
        var frame = HubControls.Frame(game.Root);
        var step1 = Step1(frame, hub, game);
        var step2 = Step2(frame, hub, game);
        var step3 = Step3(frame, hub, game, ui);
        var collection = Collection(frame, hub, game, ui);
        // The arguments are positional and several share the type UiElement (steps, scroll arrows,
        // the step 3 collection button), so swapping two of them still compiles but makes the game
        // show or hide the wrong control.
        return new BuildView(
            step1, step2.Step, step2.Parts, step3.Step, collection.Step, collection.Left, collection.Right, collection.Previews, step3.Collection, step3.Info, step3.Preview, step3.Save,
            collection.Places, collection.Captions, collection.Count, collection.Empty);
    }

    /// <summary>
    /// Makes the shell shared by the four panels: an element filling the frame with a centred
    /// heading. The heading spans 360 to 1560, leaving 360 free on both sides, so it is centred on
    /// the 1920 frame and clear of the top left corner.
    /// </summary>
    private static UiElement Step(UiElement frame, string name, string heading)
    {
        var step = frame.Add(new UiElement(name));
        step.Stretch();
        var t = HubStyle.TopLeft(HubStyle.Text(step, "Heading", heading, HubStyle.TITLE, HubStyle.Ink, TextAlign.Center), 360, 34, 1200, 80);
        t.VerticalAlign = TextVerticalAlign.Middle;
        return step;
    }

    private static UiElement Step1(UiElement frame, IMekanHub hub, BuildGame game)
    {
        var step = Step(frame, "Step1", TITLE);
        var hint = HubStyle.TopLeft(HubStyle.Text(step, "Hint", "Which series shall it be?", HubStyle.HEADING, HubStyle.InkSoft, TextAlign.Center), 360, 120, 1200, 60);
        hint.VerticalAlign = TextVerticalAlign.Middle;
        // Two cards of 560 and the gap of 140 take 1260, so centring leaves 330 on each side.
        var cards = step.Add(HubStyle.TopLeft(new UiStack("Series", UiDirection.Horizontal, spacing: 140) { MainAlign = UiAlign.Center }, 0, 200, 1920, 620));
        SeriesCard(cards, hub, "TSeries", BuildGame.SeriesName((int)MekanSeries.T), "A dome head on a sturdy body", HubSprites.MekanT, () =>
        {
            // The series is set before the step changes, because GoToStep2 shows the dome and body
            // at once and would otherwise show those of the series chosen before.
            game.UseTSeries();
            game.GoToStep2();
        });
        SeriesCard(cards, hub, "KXSeries", BuildGame.SeriesName((int)MekanSeries.KX), "A head riding on a rolling ball", HubSprites.MekanKX, () =>
        {
            game.UseKXSeries();
            game.GoToStep2();
        });
        HubControls.Action(step, hub.ButtonClickSFX, "Collection", "My collection", HubSprites.Build, 730, 910, game.GoToCollection, plain: true);
        return step;
    }

    private static (UiElement Step, PartStepView Parts) Step2(UiElement frame, IMekanHub hub, BuildGame game)
    {
        var step = Step(frame, "Step2", "Pick the parts");
        var series = HubStyle.TopLeft(HubStyle.Text(step, "Series", string.Empty, HubStyle.HEADING, HubStyle.AccentDark, TextAlign.Center), 360, 120, 1200, 60);
        series.VerticalAlign = TextVerticalAlign.Middle;
        // The text stays empty until the game calls seriesShown with a series number. This is a
        // plain assignment, so setting seriesShown elsewhere would replace it and the label would
        // stop following the series.
        game.seriesShown = s => series.Text = BuildGame.SeriesName(s);

        // The dome over the body, each between its arrows with its caption under it.
        var card = step.Add(HubStyle.TopLeft(HubStyle.Card("PartsCard"), 370, 200, 1180, 660));
        // A picker is 110 + 70 + 520 + 70 + 110 = 880 wide, so an inset of 150 centres it in the
        // card of 1180. Two pickers and their spacing are 2 * 284 + 26 = 594 high, which with 30
        // above fits in 660.
        card.Padding = new UiPadding(150, 30, 0, 0);
        var parts = card.Add(new UiStack("Parts", UiDirection.Vertical, spacing: 26));
        parts.Stretch();
        var dome = PartPicker(parts, hub, "Dome", () => game.SwitchDome(-1), () => game.SwitchDome(1));
        var body = PartPicker(parts, hub, "Body", () => game.SwitchBody(-1), () => game.SwitchBody(1));

        var buttons = step.Add(HubStyle.TopLeft(ButtonRow(2, 400, 180), 0, 910, 1920, 96));
        HubControls.Action(buttons.Children[0], hub.ButtonClickSFX, "Back", "Series", ProfileSprites.Prev, 0, 0, game.GoToStep1, width: 400, plain: true);
        HubControls.Action(buttons.Children[1], hub.ButtonClickSFX, "Next", "See it built", ProfileSprites.Next, 0, 0, game.GoToStep3, width: 400);
        // Only the body's arrows are handed to the game along with both pictures and captions; the
        // dome's arrows act through their click handlers alone.
        return (step, new PartStepView(body.Left, body.Right, dome.Picture, body.Picture, dome.Caption, body.Caption));
    }

    private static (UiElement Step, BuiltMekan Preview, UiText Info, UiControl Save, UiElement Collection) Step3(UiElement frame, IMekanHub hub, BuildGame game, UiRoot ui)
    {
        var step = Step(frame, "Step3", "Your new mekan");
        var card = step.Add(HubStyle.TopLeft(HubStyle.Card("PreviewCard"), 560, 140, 800, 620));
        card.Padding = new UiPadding(40, 20);
        var preview = Preview(ui, card, "PreviewMekan");

        var info = step.Add(HubStyle.TopLeft(new UiPanel("InfoPanel") { Color = HubStyle.Good.Fade(0.92f), CornerRadius = 40, ReceivesHits = false }, 410, 786, 1100, 92));
        // The text must stay a direct child of the panel: the game hides and shows the whole
        // banner through infoTextS3.Parent, so a wrapper between them would leave the coloured
        // panel visible before a save.
        var infoText = info.Add(new UiText("Info", string.Empty, HubStyle.LABEL) { Color = Rgba.White, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle });
        infoText.Stretch(12);

        // The collection button comes and goes; the cells keep the others where they are.
        var buttons = step.Add(HubStyle.TopLeft(ButtonRow(3, 440, 80), 0, 910, 1920, 96));
        // Goes back with GoToStep2 rather than SetUp, so the chosen parts are kept.
        HubControls.Action(buttons.Children[0], hub.ButtonClickSFX, "Back", "Change parts", ProfileSprites.Prev, 0, 0, game.GoToStep2, width: 440, plain: true);
        // The game disables this button after a save and enables it again in GoToStep3, so it
        // needs the returned control and not just a click handler.
        var save = HubControls.Action(buttons.Children[1], hub.ButtonClickSFX, "Save", "Save", ProfileSprites.Save, 0, 0, game.SaveVirtualMekan, width: 440);
        var collection = HubControls.Action(buttons.Children[2], hub.ButtonClickSFX, "Collection", "My collection", HubSprites.Build, 0, 0, game.GoToCollection, width: 440);
        return (step, preview, infoText, save, collection);
    }

    private static (UiElement Step, UiElement Left, UiElement Right, BuiltMekan[] Previews, UiElement[] Places, UiText[] Captions, UiText Count, UiElement Empty) Collection(
        UiElement frame, IMekanHub hub, BuildGame game, UiRoot ui)
    {
        var step = Step(frame, "Collection", "My collection");
        var count = HubStyle.TopLeft(HubStyle.Text(step, "Count", string.Empty, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center), 360, 112, 1200, 50);
        count.VerticalAlign = TextVerticalAlign.Middle;

        // Empty places are hidden; the grid keeps the others where they are.
        var row = step.Add(HubStyle.TopLeft(
            new UiGrid("Places") { Columns = UiTrack.Repeat(PREVIEW_PLACES, UiTrack.Fixed(PlaceWidth)), ColumnGap = 50 },
            220, 180, (PREVIEW_PLACES * PlaceWidth) + ((PREVIEW_PLACES - 1) * 50), PlaceHeight));
        // The three arrays run in step: index i is the same place in each. The game loops over the
        // previews' length and uses that index for the captions and places as well, so they must
        // be equally long.
        var places = new UiElement[PREVIEW_PLACES];
        var previews = new BuiltMekan[PREVIEW_PLACES];
        var captions = new UiText[PREVIEW_PLACES];
        for (var i = 0; i < PREVIEW_PLACES; i++)
        {
            var card = row.Add(HubStyle.Card("Place" + i));
            card.Padding = new UiPadding(20, 20, 20, 0);
            places[i] = card;
            var column = card.Add(new UiStack("Column", UiDirection.Vertical, spacing: 8));
            column.Stretch();
            previews[i] = Preview(ui, column, "CollectionMekan" + i);
            // The preview, the spacing and the caption take 520 + 8 + 96 = 624, which with 20 of
            // padding above fits the place's height of 660. The caption is tall enough for two
            // lines, since the game writes the parts and the series name on separate ones.
            previews[i].Root.SizeDelta = new(0, 520);
            captions[i] = HubStyle.Text(column, "Caption", string.Empty, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center);
            captions[i].SizeDelta = new(0, 96);
            captions[i].VerticalAlign = TextVerticalAlign.Middle;
        }

        // Over the empty places, so it reads as a note rather than as one more place.
        var empty = step.Add(HubStyle.TopLeft(new UiPanel("Empty") { Color = HubStyle.Paper, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = HubStyle.Accent, OutlineThickness = 3f, ReceivesHits = false }, 360, 400, 1200, 200));
        var line = empty.Add(new UiStack("Line", UiDirection.Horizontal, spacing: 30) { CrossAlign = UiAlign.Center, Padding = new UiPadding(40, 20) });
        line.Stretch();
        line.Add(new UiPicture("Icon", HubSprites.Build) { ReceivesHits = false, SizeDelta = new(140, 140) });
        var note = HubStyle.Text(line, "Text", EMPTY_COLLECTION, HubStyle.HEADING, HubStyle.Ink);
        // The line fills the note exactly: 40 padding, 140 icon, 30 spacing, 950 text and 40
        // padding make 1200.
        note.SizeDelta = new(950, 160);
        note.VerticalAlign = TextVerticalAlign.Middle;

        // The game shows the arrows only when there are more mekans than places, so from four on.
        // Each click moves by one and wraps at the ends. Both stand 40 from the row: the left ends
        // at 180 and the row starts at 220, the right starts at 1740 and the row ends at 1700.
        var left = HubControls.IconOnly(step, hub.ButtonClickSFX, "CollLeft", ProfileSprites.Prev, 70, 380, ArrowWidth, ArrowHeight, () => game.ShiftCollection(-1));
        var right = HubControls.IconOnly(step, hub.ButtonClickSFX, "CollRight", ProfileSprites.Next, 1740, 380, ArrowWidth, ArrowHeight, () => game.ShiftCollection(1));
        // SetUp puts the parts back to the first before showing step 1; GoToStep1 alone would
        // start the next mekan with the last one's parts.
        HubControls.Action(step, hub.ButtonClickSFX, "BuildAnother", "Build another", HubSprites.Build, 730, 910, game.SetUp);
        return (step, left, right, previews, places, captions, count, empty);
    }

    /// <summary>
    /// Makes the whole card one button: the picture ignores hits so that it does not take the click
    /// meant for the card, and choose runs on that click.
    /// </summary>
    private static void SeriesCard(UiStack cards, IMekanHub hub, string name, string label, string about, string picture, Action choose)
    {
        var b = new UiButton(name)
        {
            Color = HubStyle.CardFill,
            OutlineColor = HubStyle.CardOutline,
            OutlineThickness = 2.5f,
            CornerRadius = HubStyle.CARD_RADIUS,
            HoverTint = HubStyle.HoverTint,
            PressedTint = HubStyle.PressedTint,
            SizeDelta = new(560, 0),
        };
        var column = b.Add(new UiStack("Column", UiDirection.Vertical, spacing: 10) { CrossAlign = UiAlign.Center, Padding = new UiPadding(0, 30, 0, 0) });
        column.Stretch();
        column.Add(new UiPicture("Picture", picture) { ReceivesHits = false, SizeDelta = new(400, 400) });
        HubStyle.Text(column, "Label", label, HubStyle.TITLE, HubStyle.Ink, TextAlign.Center).SizeDelta = new(520, 70);
        HubStyle.Text(column, "About", about, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center).SizeDelta = new(520, 50);
        cards.Add(HubStyle.OnClick(b, hub.ButtonClickSFX, choose));
    }

    /// <summary>A part's picture between the arrows that step through the series' pictures, with its caption under it.</summary>
    private static (UiPicture Picture, UiText Caption, UiButton Left, UiButton Right) PartPicker(UiStack parts, IMekanHub hub, string part, Action back, Action on)
    {
        var grid = parts.Add(new UiGrid(part + "Picker")
        {
            Columns = [UiTrack.Fixed(ArrowWidth), UiTrack.Fixed(520), UiTrack.Fixed(ArrowWidth)],
            Rows = [UiTrack.Fixed(240), UiTrack.Fixed(40)],
            ColumnGap = 70,
            RowGap = 4,
            SizeDelta = new(0, 284),
        });

        // The arrows stand in the middle of the picture's height.
        var inset = (240 - ArrowHeight) / 2;
        // Put takes the column before the row, so 2, 0 is the right-hand column beside the picture
        // and 1, 1 is the caption under it. With a row of 240 and an arrow of 220 the inset is 10.
        var left = HubControls.IconOnly(grid.Put(new UiElement(part + "LeftPlace"), 0, 0), hub.ButtonClickSFX, part + "Left", ProfileSprites.Prev, 0, inset, ArrowWidth, ArrowHeight, back);
        var right = HubControls.IconOnly(grid.Put(new UiElement(part + "RightPlace"), 2, 0), hub.ButtonClickSFX, part + "Right", ProfileSprites.Next, 0, inset, ArrowWidth, ArrowHeight, on);
        // The starting picture is the T-series' first; any part name other than exactly "Dome"
        // gets a body. The game replaces it when it shows step 2.
        var picture = grid.Put(new UiPicture(part, part == "Dome" ? MekanPartNames.TDomes[0] : MekanPartNames.TBodies[0]) { ReceivesHits = false }, 1, 0);
        var caption = grid.Put(HubStyle.Text(part + "Caption", string.Empty, HubStyle.SMALL, HubStyle.Muted, TextAlign.Center), 1, 1);
        return (picture, caption, left, right);
    }

    /// <summary>A row of <paramref name="count"/> cells for buttons of one width, centred across the frame; a hidden button leaves its cell.</summary>
    private static UiStack ButtonRow(int count, float width, float gap)
    {
        var row = new UiStack("Buttons", UiDirection.Horizontal, gap) { MainAlign = UiAlign.Center };
        for (var i = 0; i < count; i++)
        {
            // Callers fetch cells by index through Children and place a button at 0, 0 in each, so
            // the cells must be the row's only children and count must cover the highest index
            // used.
            row.Add(new UiElement("Cell" + i) { SizeDelta = new(width, 0) });
        }

        return row;
    }

    /// <summary>
    /// Gives step 3 and the collection the same spinning preview with its part models added. The
    /// result still has to be added to the scene, which Build does.
    /// </summary>
    private static BuiltMekan Preview(UiRoot ui, UiElement parent, string name)
    {
        var built = new BuiltMekan(name, ui, parent) { spinSpeed = SPIN_SPEED };
        BuiltMekan.AddPartModels(built);
        return built;
    }
}
