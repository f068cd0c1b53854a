using System.Numerics;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App.Screens;

/// <summary>
/// The Network page's configuration (a stack of connection cards over the settings screen) and the
/// button on the settings screen that opens it.
/// </summary>
public static class NetworkPageLayout
{
    public const string TITLE = "Network";
    /// <summary>
    /// Bound by the list's height: four cards of 170 with three gaps of 16 take 728 of its 760. A
    /// fifth would need 914 and run over the line below.
    /// </summary>
    public const int VISIBLE_ROWS = 4;

    /// <summary>The width of the two sub-pages' buttons either side of Close.</summary>
    public const float SIDE_BUTTON_WIDTH = 420f;

    private const float ROW_HEIGHT = 170f;
    private const float ROW_GAP = 16f;

    // The page's column, inside its margins.
    private const float MARGIN = 120f;
    private const float WIDTH = 1920f - (2 * MARGIN);
    private const float CLOSE_WIDTH = 270f;

    // Keeps Close in the middle of the bottom row, between the two side buttons.
    private const float BUTTON_GAP = (WIDTH - (2 * SIDE_BUTTON_WIDTH) - CLOSE_WIDTH) / 2f;

    /// <summary>Makes the page as a child of <paramref name="settings"/> and adds the button that opens it to the settings' tools row.</summary>
    public static NetworkPage Build(Scene scene, UiRoot ui, OndrelGUI hub, Settings settings)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        ArgumentNullException.ThrowIfNull(settings);
        var page = new NetworkPage("NetworkPage", ui, settings.Root, View);
        scene.Add(page, settings);
        var buttons = page.View.buttons;
        LinkAppsScreen.AddTo(scene, ui, hub, page, buttons);
        buttons.AddSpace(BUTTON_GAP);
        buttons.Add(HubControls.Action(hub.ButtonClickSFX, "Close", "Close", ProfileSprites.Close, page.OnClose, width: CLOSE_WIDTH));
        buttons.AddSpace(BUTTON_GAP);
        NetworkToolsScreen.AddTo(scene, ui, hub, page, buttons);
        page.SetActive(false);

        var entry = new IconButton("OpenNetwork", TITLE, HubSprites.Link, stacked: false, iconWidth: 52) { SizeDelta = new(340, 96) };
        settings.View.tools.Add(HubStyle.OnClick(entry, hub.ButtonClickSFX, () => page.SetActive(true)));
        return page;
    }

    // Title, summary, the rows, the count of rows that did not fit and the buttons, one under the other.
    private static NetworkPageView View(NetworkPage page)
    {
        HubStyle.Backdrop(page.Root);
        var column = HubControls.Frame(page.Root).Add(new UiStack("Column", UiDirection.Vertical) { Padding = new UiPadding(MARGIN, 24, MARGIN, 0) });
        column.Stretch();
        var title = Sized(HubStyle.Text(column, "Title", TITLE, HubStyle.TITLE, HubStyle.Ink, TextAlign.Center), 80);
        title.VerticalAlign = TextVerticalAlign.Middle;
        column.AddSpace(4);
        var summary = Sized(HubStyle.Text(column, "Summary", string.Empty, HubStyle.SMALL, HubStyle.InkSoft, TextAlign.Center), 44);
        column.AddSpace(16);

        var list = column.Add(Sized(new UiStack("Rows", UiDirection.Vertical, spacing: ROW_GAP), (VISIBLE_ROWS * ROW_HEIGHT) + ((VISIBLE_ROWS - 1) * ROW_GAP)));
        var emptyCard = list.Add(Sized(HubStyle.Card("None"), 320));
        var empty = emptyCard.Add(new UiStack("Lines", UiDirection.Vertical, spacing: 18f));
        empty.Stretch();
        Sized(HubStyle.Text(empty, "NoConnections", NetworkStatus.NO_CONNECTIONS, HubStyle.LABEL, HubStyle.Ink), 48);
        Sized(HubStyle.Text(empty, "HowToStart", NetworkStatus.HOW_TO_START, HubStyle.SMALL, HubStyle.InkSoft), 180);
        NetworkRowView[] rows = [.. Enumerable.Range(0, VISIBLE_ROWS).Select(i => Row(list, i))];
        column.AddSpace(4);
        var more = Sized(HubStyle.Text(column, "More", string.Empty, HubStyle.SMALL, HubStyle.Muted, TextAlign.Center), 40);
        column.AddSpace(16);
        var buttons = column.Add(Sized(new UiStack("Buttons", UiDirection.Horizontal), HubControls.ActionHeight));
        return new NetworkPageView(summary, emptyCard, rows, more, buttons);
    }

    private static NetworkRowView Row(UiStack list, int i)
    {
        var card = list.Add(Sized(HubStyle.Card("Row" + i), ROW_HEIGHT));
        var grid = card.Add(new UiGrid("Grid")
        {
            Columns = [UiTrack.Fraction(1.1f), UiTrack.Fraction(1f)],
            Rows = [UiTrack.Fixed(46), UiTrack.Fixed(34), UiTrack.Fixed(34)],
            ColumnGap = 32f,
        });
        grid.Stretch();
        // Text stays on one line and is cut with an ellipsis, so a long address or error cannot
        // push into the fixed rows below.
        UiText Cell(string name, int column, int row, float size, Rgba color, TextAlign align = TextAlign.Left)
        {
            var t = grid.Put(new UiText(name, string.Empty, size) { Color = color, Align = align, Wrap = false, Ellipsis = true, VerticalAlign = TextVerticalAlign.Middle }, column, row);
            return t;
        }

        // The arguments go by position, so their order must match the NetworkRowView constructor.
        // Error and recent traffic sit side by side in the last row, so both can be visible
        // together.
        return new NetworkRowView(
            card,
            Cell("Title", 0, 0, HubStyle.HEADING * 0.9f, HubStyle.Ink),
            Cell("State", 1, 0, HubStyle.LABEL, HubStyle.Muted, TextAlign.Right),
            Cell("Where", 0, 1, HubStyle.SMALL, HubStyle.InkSoft),
            Cell("Traffic", 1, 1, HubStyle.SMALL, HubStyle.InkSoft, TextAlign.Right),
            Cell("Error", 0, 2, HubStyle.SMALL, HubStyle.Bad),
            Cell("Recent", 1, 2, HubStyle.SMALL, HubStyle.Ink, TextAlign.Right));
    }

    // A child of a stack asks for its length on the stack's axis.
    private static T Sized<T>(T e, float height)
        where T : UiElement
    {
        // Returns the element in its own type, so a call can be wrapped around a constructor or
        // passed straight to Add.
        e.SizeDelta = new Vector2(0, height);
        return e;
    }
}
