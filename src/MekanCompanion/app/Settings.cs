using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>
/// The settings screen: the connected mekan's name and volume, a button that makes it show itself,
/// the app's version, and the privacy panel with the legal pages.
/// </summary>
public sealed class Settings : UiScreen
{
    public const string NO_MEKAN = "No mekan connection";

    /// <summary>Makes the screen; <paramref name="build"/> builds its elements under its <see cref="UiScreen.Root"/>.</summary>
    public Settings(string objectName, UiRoot ui, OndrelGUI? main, Func<Settings, SettingsView> build, UiElement? parent = null)
        : base(objectName, ui, parent)
    {
        ArgumentNullException.ThrowIfNull(build);
        this.main = main;
        View = build(this);
    }

    /// <summary>The elements its layout built.</summary>
    public SettingsView View { get; }

    public MekanSelect? mekanSelect;
    public NamePicker? namePicker;
    public OndrelGUI? main;
    public string noMekanSettingsMessage = NO_MEKAN;
    public LegalPages legalPages = LegalPages.Default;

    public void SetMekanVolume() => main?.SetMekanVolume(View.volumeSlider.Value);

    /// <summary>The address of the legal page last opened, or null.</summary>
    public string? PageAddress { get; private set; }

    public void OnPrivacyBtn()
    {
        PageAddress = null;
        View.ShowPageAddress(null);
        View.privacyPanel.SetActive(true);
    }

    public void OnClosePrivacy() => View.privacyPanel.SetActive(false);

    public void OnTermsOfUse() => OpenPage(legalPages.TermsOfUse);

    public void OnPrivacyPolicy() => OpenPage(legalPages.PrivacyPolicy);

    public void OnCaliforniaRights() => OpenPage(legalPages.CaliforniaRights);

    public void OnDoNotSellMyInfo() => OpenPage(legalPages.DoNotSellMyInfo);

    public void OnChildrenOnlinePrivacy() => OpenPage(legalPages.ChildrenOnlinePrivacy);

    /// <summary>Puts the address of the page last opened on the clipboard.</summary>
    public void OnCopyPageAddress()
    {
        if (PageAddress is not null)
        {
            Engine.App.CopyText(PageAddress);
        }
    }

    private void OpenPage(string url)
    {
        Engine.App.OpenUrl(url);
        PageAddress = url;
        View.ShowPageAddress(url);
    }

    protected override void Awake()
    {
        View.privacyPanel.SetActive(false);
        View.version.Text = "V - " + Engine.App.Version;
    }

    protected override void OnShown()
    {
        var k = mekanSelect?.GetConnectedMekanInfo();
        View.settingsMekanName.Text = k is null ? noMekanSettingsMessage : MekanProfile.FullName(namePicker, k.nameId, k.nameSuffix);
        View.VolumeFollows();
        View.volumeObj.SetActive(k is not null);
        View.noMekanHint.SetActive(k is null);
        View.identifyBtn.Interactable = k is not null;
        View.privacyPanel.SetActive(false);
    }
}
