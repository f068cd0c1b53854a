/*
 * Puts one connection row into the UI elements of a card that the constructor was handed. It keeps
 * no row itself, so the page can reuse a view by position and call Show again at each refresh.
 */
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App;

/// <summary>The texts of one connection's card on the Network page.</summary>
public sealed class NetworkRowView(UiElement card, UiText title, UiText state, UiText where, UiText traffic, UiText error, UiText recent)
{
    public UiElement Card { get; } = card;

    public UiText Title { get; } = title;

    public UiText State { get; } = state;

    public UiText Where { get; } = where;

    public UiText Traffic { get; } = traffic;

    public UiText Error { get; } = error;

    public UiText Recent { get; } = recent;

    /// <summary>Shows <paramref name="row"/>, or hides the card for none.</summary>
    public void Show(NetworkRow? row)
    {
        Card.SetActive(row is not null);
        if (row is null)
        {
            return;
        }

        Title.Text = row.Name + "  ·  " + row.Kind;
        State.Text = row.State;
        // The Bad colour hangs on the word "Retry" that NetworkStatus.State puts first, so "Retry
        // in 3 s" gets it and "Waiting for a peer" stays muted; rewording the text there changes
        // the colour here.
        State.Color = row.Live ? HubStyle.Good : row.State.StartsWith("Retry", StringComparison.Ordinal) ? HubStyle.Bad : HubStyle.Muted;
        Where.Text = row.Where;
        Traffic.Text = row.Traffic;
        Error.Text = row.Error is null ? string.Empty : "Last error: " + row.Error;
        Error.Color = row.Live ? HubStyle.Muted : HubStyle.Bad;
        Recent.Text = row.Recent.Count == 0 ? "Nothing received yet" : "Last: " + string.Join("   ", row.Recent.Take(3));
    }
}
