using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>
/// Shows the phone layout on a wide screen and the tablet layout on a squarer one (width / height
/// at most <see cref="maxTabletAspectRatio"/>), unless a layout is forced; the phone wins when
/// both are. It chooses when it starts and again whenever the window changes shape.
/// </summary>
public sealed class UISelect : ScreenObject
{
    private readonly UiRoot ui;
    private bool listening;

    public UISelect(string objectName, UiRoot ui)
        : base(objectName)
    {
        ArgumentNullException.ThrowIfNull(ui);
        this.ui = ui;
    }

    public UiElement? phoneUI;
    public UiElement? tabletUI;
    public float maxTabletAspectRatio = 1.5f;
    public bool forcePhone;
    public bool forceTablet;

    /// <summary>True when the phone layout is the one shown.</summary>
    public bool UsesPhone { get; private set; }

    public void Choose()
    {
        UsesPhone = forcePhone || (!forceTablet && ui.PrefersPhoneLayout(maxTabletAspectRatio));
        phoneUI?.SetActive(UsesPhone);
        tabletUI?.SetActive(!UsesPhone);
    }

    protected override void Start()
    {
        Choose();
        if (!listening)
        {
            listening = true;
            ui.WindowSizeChanged += _ => Choose();
        }
    }
}
