using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>
/// Picks a mekan's name from a fixed list, a short suffix typed after it, and a type and an
/// affiliation from the ones offered; OK hands the choice to <see cref="nameChangeDelegate"/>.
/// Every index is checked before it is used: a number outside a table never fails.
/// </summary>
public sealed class NamePicker : UiScreen
{
    /// <summary>What <see cref="CurrentName"/> gives when the current index names nothing.</summary>
    public const string DEFAULT_NAME = "Mekan";

    /// <summary>Makes the picker; <paramref name="build"/> builds its elements under its <see cref="UiScreen.Root"/>.</summary>
    public NamePicker(string objectName, UiRoot ui, UiElement? parent, Func<NamePicker, NamePickerView> build)
        : base(objectName, ui, parent)
    {
        ArgumentNullException.ThrowIfNull(build);
        View = build(this);
    }

    /// <summary>The elements its layout built.</summary>
    public NamePickerView View { get; }

    /// <summary>The names, indexed by name id.</summary>
    public string[] nameList = [];
    public int currentId;

    /// <summary>The type indices offered, in order.</summary>
    public int[] useTypeIds = [];

    /// <summary>Position in <see cref="useTypeIds"/>.</summary>
    public int currentTypeId;

    /// <summary>The affiliation indices offered, in order.</summary>
    public int[] useAffiliationIds = [];

    /// <summary>Position in <see cref="useAffiliationIds"/>.</summary>
    public int currentAffiliationId;

    public NameChangeDelegate? nameChangeDelegate;

    /// <summary>Where the type and affiliation names come from.</summary>
    public MekanProfile? mekanProfile;

    public int CurrentNameId
    {
        set
        {
            currentId = InRange(value, nameList.Length) ? value : 0;
            UpdateNameText();
        }
    }

    /// <summary>The suffix field: set, it takes the first <see cref="MekanSelect.SUFFIX_LENGTH"/> characters; read, the field's text as it stands.</summary>
    public string CurrentSuffix
    {
        get => View.nameInput.Text;
        set => View.nameInput.Text = MekanSelect.CutSuffix(value ?? string.Empty);
    }

    public string CurrentName => InRange(currentId, nameList.Length) ? nameList[currentId] : DEFAULT_NAME;

    /// <summary>The offered type shown; set, it selects the first offered type of the same name (by text, not number), or the first one.</summary>
    public int CurrentType
    {
        get => Offered(useTypeIds, currentTypeId);
        set
        {
            currentTypeId = PositionByName(useTypeIds, TypeNames, value);
            UpdateTypeText();
        }
    }

    public int CurrentAffiliation
    {
        get => Offered(useAffiliationIds, currentAffiliationId);
        set
        {
            currentAffiliationId = PositionByName(useAffiliationIds, AffiliationNames, value);
            UpdateAffiliationText();
        }
    }

    private string[] TypeNames => mekanProfile?.mekanTypeNames ?? [];

    private string[] AffiliationNames => mekanProfile?.mekanAllegiances ?? [];

    /// <summary>The name with this id, or an empty text when the list has none.</summary>
    public string NameForId(int nid) => InRange(nid, nameList.Length) ? nameList[nid] : string.Empty;

    public void OnOK() =>
        nameChangeDelegate?.Invoke(currentId, CurrentName, CurrentSuffix, CurrentType, CurrentAffiliation);

    public void OnNext()
    {
        currentId = Step(currentId, 1, nameList.Length);
        UpdateNameText();
    }

    public void OnPrev()
    {
        currentId = Step(currentId, -1, nameList.Length);
        UpdateNameText();
    }

    public void OnNextType()
    {
        currentTypeId = Step(currentTypeId, 1, useTypeIds.Length);
        UpdateTypeText();
    }

    public void OnPrevType()
    {
        currentTypeId = Step(currentTypeId, -1, useTypeIds.Length);
        UpdateTypeText();
    }

    public void OnNextAffiliation()
    {
        currentAffiliationId = Step(currentAffiliationId, 1, useAffiliationIds.Length);
        UpdateAffiliationText();
    }

    public void OnPrevAffiliation()
    {
        currentAffiliationId = Step(currentAffiliationId, -1, useAffiliationIds.Length);
        UpdateAffiliationText();
    }

    public void UpdateNameText()
    {
        if (InRange(currentId, nameList.Length))
        {
            View.nameText.Text = nameList[currentId];
        }
    }

    public void UpdateTypeText()
    {
        if (InRange(currentTypeId, useTypeIds.Length))
        {
            View.typeText.Text = MekanProfile.TableText(TypeNames, useTypeIds[currentTypeId]);
        }
    }

    public void UpdateAffiliationText()
    {
        if (InRange(currentAffiliationId, useAffiliationIds.Length))
        {
            View.affiliationText.Text = MekanProfile.TableText(AffiliationNames, useAffiliationIds[currentAffiliationId]);
        }
    }

    protected override void OnShown() => UpdateNameText();

    private static bool InRange(int i, int length) => i >= 0 && i < length;

    /// <summary>One step forwards or backwards, round the ends; an empty list stays at 0.</summary>
    private static int Step(int at, int by, int length)
    {
        if (length == 0)
        {
            return 0;
        }

        var next = (at + by) % length;
        return next < 0 ? length - 1 : next;
    }

    private static int Offered(int[] offered, int position) => InRange(position, offered.Length) ? offered[position] : -1;

    private static int PositionByName(int[] offered, string[] names, int value)
    {
        if (!InRange(value, names.Length))
        {
            return 0;
        }

        var wanted = names[value];
        for (var i = 0; i < offered.Length; i++)
        {
            if (InRange(offered[i], names.Length) && names[offered[i]] == wanted)
            {
                return i;
            }
        }

        return 0;
    }
}
