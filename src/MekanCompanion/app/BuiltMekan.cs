using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>
/// A 3D preview of a mekan put together from one body and one head model. The models of a series
/// share one frame, so both are drawn over the same rectangle and turn together as one mekan.
/// </summary>
public sealed class BuiltMekan : UiScreen
{
    private float spin;

    public BuiltMekan(string objectName, UiRoot ui, UiElement? parent = null)
        : base(objectName, ui, parent)
    {
    }

    public UiPartModel[] THeads = [];
    public UiPartModel[] TBodies = [];
    public UiPartModel[] KXHeads = [];
    public UiPartModel[] KXBodies = [];

    /// <summary>Degrees per second the whole mekan turns about its upright axis while shown; 0 keeps it still.</summary>
    public float spinSpeed;

    public void SetMekan(int series, int headId, int bodyId)
    {
        DisableAllParts();
        var heads = series == MekanSelect.T_SERIES ? THeads : KXHeads;
        var bodies = series == MekanSelect.T_SERIES ? TBodies : KXBodies;
        Show(bodies, bodyId);
        Show(heads, headId);
    }

    public void SetMekan(MekanSelect.KnownMekanInfo kdi)
    {
        ArgumentNullException.ThrowIfNull(kdi);
        SetMekan(kdi.series, kdi.headId, kdi.bodyId);
    }

    public void SetMekan(MekanSelect.VirtualMekanInfo vdi)
    {
        ArgumentNullException.ThrowIfNull(vdi);
        SetMekan(vdi.series, vdi.headId, vdi.bodyId);
    }

    public void DisableAllParts()
    {
        foreach (var parts in (ReadOnlySpan<UiPartModel[]>)[THeads, TBodies, KXHeads, KXBodies])
        {
            foreach (var p in parts)
            {
                p.SetActive(false);
            }
        }
    }

    protected override void Update()
    {
        if (spinSpeed == 0f)
        {
            return;
        }

        spin = (spin + (spinSpeed * Engine.Clock.DeltaTime)) % 360f;
        foreach (var parts in (ReadOnlySpan<UiPartModel[]>)[THeads, TBodies, KXHeads, KXBodies])
        {
            foreach (var p in parts)
            {
                p.Spin = spin;
            }
        }
    }

    private void Show(UiPartModel[] parts, int id)
    {
        if (id >= 0 && id < parts.Length)
        {
            parts[id].Spin = spin;
            parts[id].SetActive(true);
        }
    }
}
