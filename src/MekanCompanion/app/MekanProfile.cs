using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App;

/// <summary>
/// The connected mekan's identity as the registry holds it: its name, type, affiliation and
/// birthday and a 3D preview of its parts. The name picker and the parts editor write their result
/// straight into the shared record and have the known-mekan file rewritten.
/// </summary>
public sealed class MekanProfile : UiScreen
{
    /// <summary>Makes the screen; <paramref name="build"/> builds its elements under its <see cref="UiScreen.Root"/>.</summary>
    public MekanProfile(string objectName, UiRoot ui, Func<MekanProfile, MekanProfileView> build, UiElement? parent = null)
        : base(objectName, ui, parent)
    {
        ArgumentNullException.ThrowIfNull(build);
        View = build(this);
    }

    /// <summary>The elements its layout built.</summary>
    public MekanProfileView View { get; }

    /// <summary>Owns the registry.</summary>
    public MekanSelect? mekanSelect;
    public NamePicker? namePicker;
    public MekanEditor? mekanEditor;

    /// <summary>A hint shown when the profile opens, then faded out.</summary>
    public string infoText = string.Empty;
    public float infoTextFullTime = 4f;
    public float infoTextFadeTime = 1f;

    /// <summary>Type names, indexed by a record's type.</summary>
    public string[] mekanTypeNames = [];

    /// <summary>Affiliation names, indexed by a record's affiliation.</summary>
    public string[] mekanAllegiances = [];

    /// <summary>The record shown, shared with the registry; null without a connected, registered mekan.</summary>
    public MekanSelect.KnownMekanInfo? kdi;

    /// <summary>The entry of <paramref name="table"/> at <paramref name="index"/>, or its first entry when the index lies outside it.</summary>
    public static string TableText(string[] table, int index)
    {
        ArgumentNullException.ThrowIfNull(table);
        return index >= 0 && index < table.Length ? table[index] : table.Length > 0 ? table[0] : string.Empty;
    }

    /// <summary>A record's full name: the name the id gives (empty outside the list), then "-" and the suffix when there is one.</summary>
    public static string FullName(NamePicker? names, int nameId, string suffix) =>
        WithSuffix(names?.NameForId(nameId) ?? string.Empty, suffix);

    public static string WithSuffix(string name, string? suffix) =>
        string.IsNullOrEmpty(suffix) ? name : name + "-" + suffix;

    public void SetUpProfile()
    {
        View.infoTextUI.Text = infoText;
        View.infoTextUI.Alpha = 1f;
        View.infoTextPanel.Alpha = 1f;
        View.infoTextPanel.SetActive(true);

        kdi = mekanSelect?.GetConnectedMekanInfo();
        foreach (var b in View.editButtons)
        {
            b.Interactable = kdi is not null;
        }

        View.noMekanHint.SetActive(kdi is null);

        if (kdi is null)
        {
            return;
        }

        View.mekanNameText.Text = FullName(namePicker, kdi.nameId, kdi.nameSuffix);
        ShowTypeAndAffiliation();
        View.mekanBdayText.Text = kdi.birthday;
        View.builtMekan.SetMekan(kdi);
    }

    public void OnEditName()
    {
        if (kdi is null || namePicker is null)
        {
            return;
        }

        namePicker.CurrentNameId = kdi.nameId;
        namePicker.CurrentSuffix = kdi.nameSuffix;
        namePicker.CurrentAffiliation = kdi.mekanAffiliation;
        namePicker.CurrentType = kdi.mekanType;
        namePicker.SetActive(true);
    }

    public void MekanNamed(int did, string mekanName, string suffix, int type, int affiliation)
    {
        namePicker?.SetActive(false);
        if (kdi is null)
        {
            return;
        }

        kdi.nameId = did;
        kdi.nameSuffix = suffix;
        kdi.mekanType = type;
        kdi.mekanAffiliation = affiliation;
        mekanSelect?.ResaveKnownMekans();

        // The registry may have taken out a character its file cannot hold.
        View.mekanNameText.Text = WithSuffix(mekanName, kdi.nameSuffix);
        ShowTypeAndAffiliation();
    }

    public void OnEditMekan()
    {
        if (kdi is null || mekanEditor is null)
        {
            return;
        }

        mekanEditor.SetActive(true);
        mekanEditor.SetUp(kdi);
    }

    public void MekanEdited(int whichSeries, int bodyId, int headId)
    {
        mekanEditor?.SetActive(false);
        if (kdi is null)
        {
            return;
        }

        kdi.series = whichSeries;
        kdi.headId = headId;
        kdi.bodyId = bodyId;
        mekanSelect?.ResaveKnownMekans();
        View.builtMekan.SetMekan(kdi);
    }

    /// <summary>Keeps the hint in full view for a while, then fades it out and hides it.</summary>
    public IEnumerable<Wait> HideInfo()
    {
        yield return Wait.ForSeconds(infoTextFullTime);
        for (var f = 0f; f < infoTextFadeTime; f += Engine.Clock.DeltaTime)
        {
            var alpha = 1f - (f / infoTextFadeTime);
            View.infoTextPanel.Alpha = alpha;
            View.infoTextUI.Alpha = alpha;
            yield return Wait.NextFrame;
        }

        View.infoTextPanel.SetActive(false);
    }

    protected override void Start() => SetUpProfile();

    protected override void OnShown()
    {
        if (mekanEditor is not null)
        {
            mekanEditor.partsChangeDelegate += MekanEdited;
        }

        if (namePicker is not null)
        {
            namePicker.nameChangeDelegate += MekanNamed;
        }

        SetUpProfile();
        StartRoutine(HideInfo(), nameof(HideInfo));
    }

    protected override void OnHidden()
    {
        if (mekanEditor is not null)
        {
            mekanEditor.partsChangeDelegate -= MekanEdited;
            mekanEditor.SetActive(false);
        }

        if (namePicker is not null)
        {
            namePicker.nameChangeDelegate -= MekanNamed;
            namePicker.SetActive(false);
        }
    }

    private void ShowTypeAndAffiliation()
    {
        if (kdi is null)
        {
            return;
        }

        View.mekanTypeText.Text = TableText(mekanTypeNames, kdi.mekanType);
        View.mekanAllegianceText.Text = TableText(mekanAllegiances, kdi.mekanAffiliation);
    }
}
