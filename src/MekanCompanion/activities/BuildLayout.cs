/*
 * Builds every screen of the build activity in one go and wires it to a BuildGame. Build creates
 * the game, then Step1, Step2, Step3 and Collection each lay out one screen on a shared frame,
 * store the elements the game needs later in its fields, and give the buttons callbacks into the
 * game's methods. The previews made on the way gather in one list, which Build adds to the scene
 * after the game itself. The class keeps no state of its own, so once Build returns, the game
 * holds all the links to its screens.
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
    public const string POSTSAVE_MESSAGE = "Saved! Your mekan is in your collection now.";
    public const string EMPTY_COLLECTION = "Nothing here yet. Build a mekan and save it!";
    /// <summary>
    /// Preview hands this to each BuiltMekan, so the one on the third step and those in the
    /// collection turn at the same rate.
    /// </summary>
    public const float SPIN_SPEED = 24f;

    /// <summary>How many mekans the collection shows at once.</summary>
    public const int PREVIEW_PLACES = 3;

    /// <summary>Makes the activity with its previews and makes it the hub's build activity.</summary>
    public static BuildGame Build(Scene scene, UiRoot ui, IMekanHub hub)
    {
        // Both are checked before the BuildGame exists, so a null throws with no half-built
        // activity left behind. The hub is only read for its click sound; the caller gets the game
        // from the return value.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        var game = new BuildGame("Build", ui)
        {
            tDomes = MekanPartNames.TDomes,
            tBodys = MekanPartNames.TBodies,
            kxDomes = MekanPartNames.KXHeads,
            kxBodys = MekanPartNames.KXBodies,
            s3PostsaveMessage = POSTSAVE_MESSAGE,
        };
        HubStyle.Backdrop(game.Root);
        var frame = HubControls.Frame(game.Root);
        game.step1 = Step1(frame, hub, game);
        game.step2 = Step2(frame, hub, game);
        // Step3 adds one preview to this list and Collection adds PREVIEW_PLACES more, four in
        // all. Both must have run before the loop below, or their previews would miss the scene.
        var previews = new List<BuiltMekan>();
        game.step3 = Step3(frame, hub, game, ui, previews);
        game.collection = Collection(frame, hub, game, ui, previews);

        // The game goes in first because each preview is then added with the game as its second
        // argument.
        scene.Add(game);
        foreach (var built in previews)
        {
            scene.Add(built, game);
        }

        // The activity is handed over switched off, so whoever opens it has to activate it.
        game.SetActive(false);
        return game;
    }

    /// <summary>
    /// Gives each screen the same base: a layer stretched over the frame and a centred heading. The
    /// heading starts at 360 and is 1200 wide, which leaves 360 on the right of the 1920 frame as
    /// well.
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
        // Both cards set the series before GoToStep2, so the second step opens with the choice
        // already made. The cards are 560 wide and span 330 to 890 and 1030 to 1590, which leaves
        // 330 at either edge.
        SeriesCard(step, hub, "TSeries", BuildGame.SeriesName((int)MekanSeries.T), "A dome head on a sturdy body", HubSprites.MekanT, 330, () =>
        {
            game.UseTSeries();
            game.GoToStep2();
        });
        SeriesCard(step, hub, "KXSeries", BuildGame.SeriesName((int)MekanSeries.KX), "A head riding on a rolling ball", HubSprites.MekanKX, 1030, () =>
        {
            game.UseKXSeries();
            game.GoToStep2();
        });
        HubControls.Action(step, hub.ButtonClickSFX, "Collection", "My collection", HubSprites.Build, 730, 910, game.GoToCollection, plain: true);
        return step;
    }

    private static UiElement Step2(UiElement frame, IMekanHub hub, BuildGame game)
    {
        var step = Step(frame, "Step2", "Pick the parts");
        var series = HubStyle.TopLeft(HubStyle.Text(step, "Series", string.Empty, HubStyle.HEADING, HubStyle.AccentDark, TextAlign.Center), 360, 120, 1200, 60);
        series.VerticalAlign = TextVerticalAlign.Middle;
        // The label starts empty. The game passes a series number to this callback and the name is
        // looked up here, so the game needs no reference to the text element.
        game.seriesShown = s => series.Text = BuildGame.SeriesName(s);

        // Positions inside are relative to the card. Across its 1180, the arrows span 150 to 260
        // and 920 to 1030 and the picture 330 to 850, so each row is centred.
        var card = HubStyle.Card(step, "PartsCard", 370, 200, 1180, 660);
        HubControls.IconOnly(card, hub.ButtonClickSFX, "DomeLeft", ProfileSprites.Prev, 150, 40, 110, 220, () => game.SwitchDome(-1));
        HubControls.IconOnly(card, hub.ButtonClickSFX, "DomeRight", ProfileSprites.Next, 920, 40, 110, 220, () => game.SwitchDome(1));
        // Both pickers start on part 0 of the T series, so TDomes and TBodies each need at least
        // one entry. The field lets the game change the picture later.
        game.mekanDomeS2 = card.Add(HubStyle.TopLeft(new UiPicture("Dome", MekanPartNames.TDomes[0]) { ReceivesHits = false }, 330, 30, 520, 240));
        game.domeCaption = Caption(card, "DomeCaption", 274);

        // The body's arrows are kept in the game's fields, unlike the dome's, so the game can
        // still reach them after the layout is done.
        game.bodyLeftButton = HubControls.IconOnly(card, hub.ButtonClickSFX, "BodyLeft", ProfileSprites.Prev, 150, 350, 110, 220, () => game.SwitchBody(-1));
        game.bodyRightButton = HubControls.IconOnly(card, hub.ButtonClickSFX, "BodyRight", ProfileSprites.Next, 920, 350, 110, 220, () => game.SwitchBody(1));
        game.mekanBodyS2 = card.Add(HubStyle.TopLeft(new UiPicture("Body", MekanPartNames.TBodies[0]) { ReceivesHits = false }, 330, 340, 520, 240));
        game.bodyCaption = Caption(card, "BodyCaption", 584);

        HubControls.Action(step, hub.ButtonClickSFX, "Back", "Series", ProfileSprites.Prev, 470, 910, game.GoToStep1, width: 400, plain: true);
        HubControls.Action(step, hub.ButtonClickSFX, "Next", "See it built", ProfileSprites.Next, 1050, 910, game.GoToStep3, width: 400);
        return step;
    }

    private static UiElement Step3(UiElement frame, IMekanHub hub, BuildGame game, UiRoot ui, List<BuiltMekan> previews)
    {
        var step = Step(frame, "Step3", "Your new mekan");
        var card = HubStyle.Card(step, "PreviewCard", 560, 140, 800, 620);
        game.previewMekan = Preview(ui, card, "PreviewMekan", 40, 20, 720, 580);
        // The field is for the game and the list is for Build; without this line the preview would
        // never be added to the scene.
        previews.Add(game.previewMekan);

        var info = step.Add(HubStyle.TopLeft(new UiPanel("InfoPanel") { Color = HubStyle.Good.Fade(0.92f), CornerRadius = 40, ReceivesHits = false }, 410, 786, 1100, 92));
        game.infoTextS3 = info.Add(new UiText("Info", string.Empty, HubStyle.LABEL) { Color = Rgba.White, Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle });
        game.infoTextS3.Stretch(12);

        // Three buttons of 440 start at 220, 740 and 1260, which gives gaps of 80 and ends at
        // 1700, 220 from the right edge.
        HubControls.Action(step, hub.ButtonClickSFX, "Back", "Change parts", ProfileSprites.Prev, 220, 910, game.GoToStep2, width: 440, plain: true);
        game.saveBtn = HubControls.Action(step, hub.ButtonClickSFX, "Save", "Save", ProfileSprites.Save, 740, 910, game.SaveVirtualMekan, width: 440);
        game.collectionButtonS3 = HubControls.Action(step, hub.ButtonClickSFX, "Collection", "My collection", HubSprites.Build, 1260, 910, game.GoToCollection, width: 440);
        return step;
    }

    private static UiElement Collection(UiElement frame, IMekanHub hub, BuildGame game, UiRoot ui, List<BuiltMekan> previews)
    {
        var step = Step(frame, "Collection", "My collection");
        var count = HubStyle.TopLeft(HubStyle.Text(step, "Count", string.Empty, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center), 360, 112, 1200, 50);
        count.VerticalAlign = TextVerticalAlign.Middle;
        game.collectionCountText = count;
        // Index i means the same place in both arrays. The cards stand 510 apart, at 220, 730 and
        // 1240; a fourth would start at 1750 and, being 460 wide, run off the 1920 frame, so a
        // larger PREVIEW_PLACES needs new positions.
        var places = new BuiltMekan[PREVIEW_PLACES];
        var captions = new UiText[PREVIEW_PLACES];
        for (var i = 0; i < places.Length; i++)
        {
            var card = HubStyle.Card(step, "Place" + i, 220 + (i * 510), 180, 460, 660);
            places[i] = Preview(ui, card, "CollectionMekan" + i, 20, 20, 420, 520);
            previews.Add(places[i]);
            captions[i] = HubStyle.TopLeft(HubStyle.Text(card, "Caption", string.Empty, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center), 20, 548, 420, 96);
            captions[i].VerticalAlign = TextVerticalAlign.Middle;
        }

        game.builtMekans = places;
        game.placeCaptions = captions;
        // Over the empty places, so it reads as a note rather than as one more place.
        var empty = step.Add(HubStyle.TopLeft(new UiPanel("Empty") { Color = HubStyle.Paper, CornerRadius = HubStyle.CARD_RADIUS, OutlineColor = HubStyle.Accent, OutlineThickness = 3f, ReceivesHits = false }, 360, 400, 1200, 200));
        empty.Add(HubStyle.TopLeft(new UiPicture("Icon", HubSprites.Build) { ReceivesHits = false }, 40, 30, 140, 140));
        var note = HubStyle.TopLeft(HubStyle.Text(empty, "Text", EMPTY_COLLECTION, HubStyle.HEADING, HubStyle.Ink), 210, 20, 950, 160);
        note.VerticalAlign = TextVerticalAlign.Middle;
        game.emptyCollection = empty;

        game.collLeftButton = HubControls.IconOnly(step, hub.ButtonClickSFX, "CollLeft", ProfileSprites.Prev, 70, 380, 110, 220, () => game.ShiftCollection(-1));
        game.collRightButton = HubControls.IconOnly(step, hub.ButtonClickSFX, "CollRight", ProfileSprites.Next, 1740, 380, 110, 220, () => game.ShiftCollection(1));
        HubControls.Action(step, hub.ButtonClickSFX, "BuildAnother", "Build another", HubSprites.Build, 730, 910, game.SetUp);
        return step;
    }

    /// <summary>
    /// The whole card is one button. Its picture ignores hits so that a click on it counts for the
    /// button beneath.
    /// </summary>
    private static void SeriesCard(UiElement step, IMekanHub hub, string name, string label, string about, string picture, float x, Action choose)
    {
        var b = new UiButton(name)
        {
            Color = HubStyle.CardFill,
            OutlineColor = HubStyle.CardOutline,
            OutlineThickness = 2.5f,
            CornerRadius = HubStyle.CARD_RADIUS,
            HoverTint = HubStyle.HoverTint,
            PressedTint = HubStyle.PressedTint,
        };
        b.Add(new UiPicture("Picture", picture) { ReceivesHits = false }).Place(new Vector2(0.5f, 0), new Vector2(400), new Vector2(0, 230));
        HubStyle.Text(b, "Label", label, HubStyle.TITLE, HubStyle.Ink, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), new Vector2(520, 70), new Vector2(0, 475));
        HubStyle.Text(b, "About", about, HubStyle.LABEL, HubStyle.InkSoft, TextAlign.Center)
            .Place(new Vector2(0.5f, 0), new Vector2(520, 50), new Vector2(0, 545));
        step.Add(HubStyle.TopLeft(HubStyle.OnClick(b, hub.ButtonClickSFX, choose), x, 200, 560, 620));
    }

    /// <summary>
    /// Makes a turning mekan inside a card, placed relative to that card. It does not touch the
    /// scene, so the caller must also put the result in the previews list.
    /// </summary>
    private static BuiltMekan Preview(UiRoot ui, UiElement card, string name, float x, float y, float w, float h)
    {
        var built = new BuiltMekan(name, ui, card) { spinSpeed = SPIN_SPEED };
        HubStyle.TopLeft(built.Root, x, y, w, h);
        BuiltMekan.AddPartModels(built);
        return built;
    }

    /// <summary>
    /// Shares x 330 and width 520 with the part pictures. The dome picture ends at 30 + 240 = 270
    /// and its caption starts at 274; the body's ends at 580 and its caption starts at 584.
    /// </summary>
    private static UiText Caption(UiElement card, string name, float y) =>
        HubStyle.TopLeft(HubStyle.Text(card, name, string.Empty, HubStyle.SMALL, HubStyle.Muted, TextAlign.Center), 330, y, 520, 40);
}
