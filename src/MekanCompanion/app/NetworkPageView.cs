using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>The Network page's elements, as its layout builds them.</summary>
/// <param name="summary">One line on the transport as a whole: off, not started and why, or how many connections.</param>
/// <param name="emptyCard">Shown instead of the rows when no IP connection is configured.</param>
/// <param name="rowViews">One view per visible row, top to bottom; rows beyond them are counted in <paramref name="more"/>.</param>
/// <param name="more">Says how many connections did not fit.</param>
/// <param name="buttons">The row along the bottom, where the sub-pages add their buttons beside Close.</param>
public sealed record NetworkPageView(UiText summary, UiElement emptyCard, NetworkRowView[] rowViews, UiText more, UiStack buttons);
