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

    public NetworkPage(string objectName, UiRoot ui, UiElement? parent, Func<NetworkPage, NetworkPageView> layout)
        : base(objectName, ui, parent)
    {
        ArgumentNullException.ThrowIfNull(layout);
        View = layout(this);
    }

    public NetworkPageView View { get; }

    /// <summary>The manager whose connections are shown; the app's one when not set.</summary>
    public NetworkManager? network;

    /// <summary>What the page showed at its last refresh.</summary>
    public IReadOnlyList<NetworkRow> rows { get; private set; } = [];

    public void OnClose() => SetActive(false);

    /// <summary>Reads the transport's state now and shows it.</summary>
    public void Refresh()
    {
        var m = network ?? NetworkManager.instance;
        rows = NetworkStatus.Rows(m, Engine.WallClock.NowTicks);
        View.summary.Text = NetworkStatus.Summary(m.ipProto);
        View.summary.Color = m.ipProto.startError is null ? HubStyle.InkSoft : HubStyle.Bad;
        View.emptyCard.SetActive(rows.Count == 0);
        var shown = View.rowViews;
        for (var i = 0; i < shown.Length; i++)
        {
            shown[i].Show(i < rows.Count ? rows[i] : null);
        }

        var hidden = rows.Count - shown.Length;
        View.more.Text = hidden > 0 ? "and " + hidden + " more" : string.Empty;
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
