using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>
/// Sizes a group of texts for the screen's width each time it is shown, and again when the window
/// is resized while it is shown (with the layout choice, which follows resizes too): the widest
/// entry of <see cref="fontSizes"/> (ordered by rising width) that the screen reaches and whose
/// size is not 0 gives every text its size; a screen narrower than every entry leaves the texts as they are.
/// </summary>
public sealed class FontReckener : ScreenObject
{
    private readonly UiRoot ui;
    private bool listening;

    public FontReckener(string objectName, UiRoot ui)
        : base(objectName)
    {
        ArgumentNullException.ThrowIfNull(ui);
        this.ui = ui;
    }

    public UiText[]? fields;
    public ScreeenToFontSize[]? fontSizes;

    /// <summary>The screen width last applied, in pixels.</summary>
    public int oldScreenWidth;

    protected override void Start()
    {
        if (!listening)
        {
            listening = true;
            ui.WindowSizeChanged += _ =>
            {
                if (IsShown)
                {
                    Apply();
                }
            };
        }
    }

    protected override void OnShown() => Apply();

    private void Apply()
    {
        if (fields is null || fontSizes is null)
        {
            return;
        }

        var width = (int)ui.WindowSize.X;
        for (var i = fontSizes.Length - 1; i >= 0; i--)
        {
            var entry = fontSizes[i];
            if (entry.minScreenWidth <= width && entry.fontSize != 0)
            {
                foreach (var t in fields)
                {
                    t.FontSize = entry.fontSize;
                }

                break;
            }
        }

        oldScreenWidth = width;
    }
}
