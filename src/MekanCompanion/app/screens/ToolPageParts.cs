/*
 * Small builders for tool pages, with no state of their own. Frame makes the base of a page, Rows
 * a vertical stack inside a card, and Line, ButtonRow and Field each add one row to such a stack,
 * while Button adds to a button row. Each piece goes into the parent it is given, so the order of
 * the calls is the order on the page, and the result is returned for the caller to keep or change.
 */
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App.Screens;

/// <summary>The pieces the Network page's sub-pages are built of: frame, title, back button, lines, buttons, fields.</summary>
internal static class ToolPageParts
{
    /// <summary>The backdrop, a 1920 x 1080 frame with the title, and a back button that hides <paramref name="page"/>.</summary>
    public static UiElement Frame(UiScreen page, OndrelGUI hub, string title)
    {
        HubStyle.Backdrop(page.Root);
        var frame = HubControls.Frame(page.Root);
        var t = HubStyle.TopLeft(HubStyle.Text(frame, "Title", title, HubStyle.TITLE, HubStyle.Ink, TextAlign.Center), 460, 34, 1000, 80);
        t.VerticalAlign = TextVerticalAlign.Middle;
        var back = new IconButton("Back", NetworkPageLayout.TITLE, HubSprites.Return, stacked: false, iconWidth: 52);
        // Going back only hides this page and opens nothing itself. The right edge, 1640 + 248 =
        // 1888, stays inside the frame's 1920.
        HubStyle.Raised(frame, HubStyle.OnClick(back, hub.ButtonClickSFX, () => page.SetActive(false)), 1640, 28, 248, 84);
        return frame;
    }

    /// <summary>A vertical stack filling <paramref name="card"/> inside its padding.</summary>
    public static UiStack Rows(UiElement card, float spacing = HubStyle.GAP)
    {
        var rows = card.Add(new UiStack("Rows", UiDirection.Vertical, spacing));
        rows.Stretch();
        return rows;
    }

    public static UiText Line(UiElement rows, string name, string text, float size, Rgba color, float height)
    {
        var t = HubStyle.Text(rows, name, text, size, color);
        t.SizeDelta = new Vector2(0, height);
        return t;
    }

    /// <summary>
    /// The row's height of 96 matches the height Button gives its buttons, so the two have to
    /// change together.
    /// </summary>
    public static UiStack ButtonRow(UiElement rows, string name = "Buttons") =>
        rows.Add(new UiStack(name, UiDirection.Horizontal, 24) { SizeDelta = new Vector2(0, 96) });

    public static IconButton Button(UiElement row, OndrelGUI hub, string name, string label, string icon, Action action, float width, bool accent = false)
    {
        var b = new IconButton(name, label, icon, stacked: false, iconWidth: 48) { SizeDelta = new Vector2(width, 96) };
        if (accent)
        {
            b.Fill(HubStyle.Accent);
        }

        return row.Add(HubStyle.OnClick(b, hub.ButtonClickSFX, action));
    }

    /// <summary>A label and a one-line text field beside it.</summary>
    public static UiTextInput Field(UiElement rows, string name, string label, string text, float labelWidth, float fieldWidth)
    {
        var row = rows.Add(new UiStack(name + "Row", UiDirection.Horizontal, 16) { CrossAlign = UiAlign.Center, SizeDelta = new Vector2(0, 72) });
        var caption = HubStyle.Text(row, name + "Label", label, HubStyle.SMALL, HubStyle.InkSoft);
        caption.SizeDelta = new Vector2(labelWidth, 66);
        caption.VerticalAlign = TextVerticalAlign.Middle;
        // Returns the input, not the row, so the caller can read what was typed. The input alone
        // carries the plain name; its row and caption add a suffix to it.
        return row.Add(new UiTextInput(name, HubStyle.SMALL)
        {
            Text = text, CharacterLimit = 300, SizeDelta = new Vector2(fieldWidth, 66), Color = HubStyle.Sky,
        });
    }
}
