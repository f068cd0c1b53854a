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
    public const int VISIBLE_ROWS = 4;

    private const float ROW_HEIGHT = 170f;

    /// <summary>Makes the page as a child of <paramref name="settings"/> and adds the button that opens it to the settings' tools row.</summary>
    public static NetworkPage Create(Scene scene, UiRoot ui, OndrelGUI hub, Settings settings)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        ArgumentNullException.ThrowIfNull(settings);
        var page = new NetworkPage("NetworkPage", ui, settings.Root);
        HubStyle.Backdrop(page.Root);
        var frame = HubControls.Frame(page.Root);
        var title = HubStyle.TopLeft(HubStyle.Text(frame, "Title", TITLE, HubStyle.TITLE, HubStyle.Ink, TextAlign.Center), 460, 24, 1000, 80);
        title.VerticalAlign = TextVerticalAlign.Middle;
        page.summary = HubStyle.TopLeft(HubStyle.Text(frame, "Summary", string.Empty, HubStyle.SMALL, HubStyle.InkSoft, TextAlign.Center), 120, 108, 1680, 44);

        var list = frame.Add(HubStyle.TopLeft(new UiStack("Rows", UiDirection.Vertical, spacing: 16f), 120, 168, 1680, 760));
        page.emptyCard = list.Add(Sized(HubStyle.Card("None"), 320));
        var empty = page.emptyCard.Add(new UiStack("Lines", UiDirection.Vertical, spacing: 18f));
        empty.Stretch();
        Sized(HubStyle.Text(empty, "NoConnections", NetworkStatus.NO_CONNECTIONS, HubStyle.LABEL, HubStyle.Ink), 48);
        Sized(HubStyle.Text(empty, "HowToStart", NetworkStatus.HOW_TO_START, HubStyle.SMALL, HubStyle.InkSoft), 180);
        page.rowViews = [.. Enumerable.Range(0, VISIBLE_ROWS).Select(i => Row(list, i))];
        page.more = HubStyle.TopLeft(HubStyle.Text(frame, "More", string.Empty, HubStyle.SMALL, HubStyle.Muted, TextAlign.Center), 120, 900, 1680, 40);
        HubControls.Action(frame, hub.ButtonClickSFX, "Close", "Close", ProfileSprites.Close, (1920 - 270) / 2f, 956, page.OnClose, width: 270);

        scene.Add(page, settings);
        LinkAppsScreen.AddTo(scene, ui, hub, page, frame, 120);
        NetworkToolsScreen.AddTo(scene, ui, hub, page, frame, 1380);
        page.SetActive(false);

        var entry = new IconButton("OpenNetwork", TITLE, HubSprites.Link, stacked: false, iconWidth: 52) { SizeDelta = new(340, 96) };
        settings.View.tools.Add(HubStyle.OnClick(entry, hub.ButtonClickSFX, () => page.SetActive(true)));
        return page;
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
        UiText Cell(string name, int column, int row, float size, Rgba color, TextAlign align = TextAlign.Left)
        {
            var t = grid.Put(new UiText(name, string.Empty, size) { Color = color, Align = align, Wrap = false, Ellipsis = true, VerticalAlign = TextVerticalAlign.Middle }, column, row);
            return t;
        }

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
        e.SizeDelta = new Vector2(0, height);
        return e;
    }
}
