using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App;

/// <summary>
/// The Network page, opened from the settings screen: every IP connection with its kind, where it
/// connects or what it accepts, its state, traffic, last error and last messages, refreshed twice
/// a second while shown. With no IP connection it says how to configure one.
/// </summary>
public sealed class NetworkPage : UiScreen
{
    /// <summary>Seconds between two refreshes of what the page shows.</summary>
    public const float REFRESH_SECONDS = 0.5f;

    private float nextRefresh;

    public NetworkPage(string objectName, UiRoot ui, UiElement? parent = null)
        : base(objectName, ui, parent)
    {
    }

    /// <summary>The manager whose connections are shown; the app's one when not set.</summary>
    public NetworkManager? network;

    public UiText? summary;

    /// <summary>Shown instead of the rows when no IP connection is configured.</summary>
    public UiElement? emptyCard;

    /// <summary>One view per visible row, top to bottom; rows beyond them are counted in <see cref="more"/>.</summary>
    public NetworkRowView[] rowViews = [];

    public UiText? more;

    /// <summary>What the page showed at its last refresh.</summary>
    public IReadOnlyList<NetworkRow> rows { get; private set; } = [];

    public void OnClose() => SetActive(false);

    /// <summary>Reads the transport's state now and shows it.</summary>
    public void Refresh()
    {
        var m = network ?? NetworkManager.instance;
        rows = NetworkStatus.Rows(m, Engine.WallClock.NowTicks);
        if (summary is not null)
        {
            summary.Text = NetworkStatus.Summary(m.ipProto);
            summary.Color = m.ipProto.startError is null ? HubStyle.InkSoft : HubStyle.Bad;
        }

        emptyCard?.SetActive(rows.Count == 0);
        for (var i = 0; i < rowViews.Length; i++)
        {
            rowViews[i].Show(i < rows.Count ? rows[i] : null);
        }

        if (more is not null)
        {
            var hidden = rows.Count - rowViews.Length;
            more.Text = hidden > 0 ? "and " + hidden + " more" : string.Empty;
        }
    }

    /// <summary>Leaving settings leaves the page too, so settings open on themselves next time.</summary>
    protected override void OnHidden() => SetActive(false);

    protected override void OnShown()
    {
        Root.BringToFront();
        Refresh();
        nextRefresh = Engine.Clock.Time + REFRESH_SECONDS;
    }

    protected override void Update()
    {
        if (Engine.Clock.Time >= nextRefresh)
        {
            Refresh();
            nextRefresh = Engine.Clock.Time + REFRESH_SECONDS;
        }
    }
}
