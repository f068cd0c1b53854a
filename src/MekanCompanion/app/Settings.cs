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

    public Settings(string objectName, UiRoot ui, OndrelGUI? main = null, UiElement? parent = null)
        : base(objectName, ui, parent) => this.main = main;

    public UiElement? privacyPanel;
    public UiText? settingsMekanName;

    /// <summary>The volume control group, shown only with a registered mekan connected.</summary>
    public UiElement? volumeObj;

    /// <summary>Shown in place of <see cref="volumeObj"/> while there is none; optional.</summary>
    public UiElement? noMekanHint;

    /// <summary>Enabled only while a registered mekan is connected.</summary>
    public UiControl? identifyBtn;
    public MekanSelect? mekanSelect;
    public NamePicker? namePicker;
    public UiSlider? volumeSlider;
    public OndrelGUI? main;
    public UiText? version;

    /// <summary>The row of buttons to the app's tool and test pages, which add themselves to it; optional.</summary>
    public UiElement? tools;
    public string noMekanSettingsMessage = NO_MEKAN;
    public LegalPages legalPages = LegalPages.Default;

    /// <summary>Brings the volume control in step with any other one before the screen shows; optional.</summary>
    public Action? volumeFollows;

    public void SetMekanVolume()
    {
        if (volumeSlider is not null)
        {
            main?.SetMekanVolume(volumeSlider.Value);
        }
    }

    /// <summary>
    /// Shows the address of the page last opened (null: the panel's own text again), so a machine
    /// without a browser still shows where the page is; optional.
    /// </summary>
    public Action<string?>? showPageAddress;

    /// <summary>The address of the legal page last opened, or null.</summary>
    public string? PageAddress { get; private set; }

    public void OnPrivacyBtn()
    {
        PageAddress = null;
        showPageAddress?.Invoke(null);
        privacyPanel?.SetActive(true);
    }

    public void OnClosePrivacy() => privacyPanel?.SetActive(false);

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
        showPageAddress?.Invoke(url);
    }

    protected override void Awake()
    {
        privacyPanel?.SetActive(false);
        if (version is not null)
        {
            version.Text = "V - " + Engine.App.Version;
        }
    }

    protected override void OnShown()
    {
        var k = mekanSelect?.GetConnectedMekanInfo();
        if (settingsMekanName is not null)
        {
            settingsMekanName.Text = k is null ? noMekanSettingsMessage : MekanProfile.FullName(namePicker, k.nameId, k.nameSuffix);
        }

        volumeFollows?.Invoke();
        volumeObj?.SetActive(k is not null);
        noMekanHint?.SetActive(k is null);
        if (identifyBtn is not null)
        {
            identifyBtn.Interactable = k is not null;
        }

        privacyPanel?.SetActive(false);
    }
}
