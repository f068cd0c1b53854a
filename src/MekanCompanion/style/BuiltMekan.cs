using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Style;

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
        var heads = series == (int)MekanSeries.T ? THeads : KXHeads;
        var bodies = series == (int)MekanSeries.T ? TBodies : KXBodies;
        Show(bodies, bodyId);
        Show(heads, headId);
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

    /// <summary>One head and one body model of every part of both series, each over the whole preview.</summary>
    public static void AddPartModels(BuiltMekan built)
    {
        ArgumentNullException.ThrowIfNull(built);
        built.THeads = Models(built, MekanPartNames.TDomes);
        built.TBodies = Models(built, MekanPartNames.TBodies);
        built.KXHeads = Models(built, MekanPartNames.KXHeads);
        built.KXBodies = Models(built, MekanPartNames.KXBodies);
        built.DisableAllParts();
    }

    private static UiPartModel[] Models(BuiltMekan built, string[] names)
    {
        var models = new UiPartModel[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            models[i] = built.Root.Add(new UiPartModel(names[i], names[i]));
            models[i].Stretch();
        }

        return models;
    }
}
