using MekanCompanion.Core;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Style;
using System.Globalization;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Activities;

/// <summary>
/// Builds virtual mekans without owning one: step 1 chooses the series, step 2 a dome (or head) and
/// a body from the pictures of that series, step 3 shows the result in 3D and saves it to the
/// registry, and the collection shows the saved mekans in 3D, newest first, scrolling round. Each
/// series keeps its own choice while the user switches between them; every set-up starts the parts
/// over but keeps the series.
/// </summary>
public sealed class BuildGame : PartStepScreen
{
    /// <param name="layout">Builds the screen into the game's root and binds its controls to the game.</param>
    public BuildGame(string objectName, UiRoot ui, Func<BuildGame, BuildView> layout)
        : base(objectName, ui, null)
    {
        ArgumentNullException.ThrowIfNull(layout);
        View = layout(this);
    }

    /// <summary>The selection screen that keeps the registry of virtual mekans.</summary>
    public IMekanRegistry? mekanSelect;

    public string s3PostsaveMessage = string.Empty;

    private int collectionOffset;
    private IReadOnlyList<(int Series, int HeadId, int BodyId)> virtualMekans = [];
    private float timeInBuild;

    /// <summary>What the layout built: the four panels, the previews, the buttons and texts.</summary>
    public BuildView View { get; }

    public override PartStepView Parts => View.parts;

    public int WhichSeries => whichSeries;

    /// <summary>Index in the registry's list of the mekan the collection shows first.</summary>
    public int CollectionOffset => collectionOffset;

    public float TimeInBuild => timeInBuild;

    /// <summary>The name of a series as the screen shows it; any series but the T-series is a KX-series.</summary>
    public static string SeriesName(int series) => series == (int)MekanSeries.T ? "T-series" : "KX-series";

    /// <summary>Starts a new mekan: every part back to the first, at step 1; the series stays.</summary>
    public void SetUp()
    {
        (curTBody, curTDome, curKXBody, curKXDome) = (0, 0, 0, 0);
        GoToStep1();
    }

    public void GoToStep1() => ShowOnly(View.step1);

    public void GoToStep2()
    {
        ShowDomeAndBodyStep2();
        ShowOnly(View.step2);
    }

    public void GoToStep3()
    {
        View.collectionButtonS3.SetActive(false);
        View.infoTextS3.Parent?.SetActive(false);
        View.saveBtn.Interactable = true;

        View.previewMekan.SetMekan(whichSeries, CurrentDome, CurrentBody);
        ShowOnly(View.step3);
    }

    public void GoToCollection()
    {
        virtualMekans = mekanSelect?.VirtualMekanParts ?? [];
        collectionOffset = Math.Max(0, virtualMekans.Count - 1);
        var scrolls = virtualMekans.Count > View.builtMekans.Length;
        View.collLeftButton.SetActive(scrolls);
        View.collRightButton.SetActive(scrolls);
        ShowMekanCollection();
        ShowOnly(View.collection);
    }

    /// <summary>Keeps the mekan of step 3 (the registry stores a combination once); one save per visit of step 3.</summary>
    public void SaveVirtualMekan()
    {
        mekanSelect?.saveVirtualMekan(0, whichSeries, CurrentDome, CurrentBody);
        View.collectionButtonS3.SetActive(true);
        View.infoTextS3.Parent?.SetActive(true);
        View.infoTextS3.Text = s3PostsaveMessage;
        View.saveBtn.Interactable = false;

        Analytics.TrackAction(TrackingAction.BUILT_VIRTUAL_MEKAN, whichSeries.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Scrolls the collection round by <paramref name="incr"/> mekans.</summary>
    public void ShiftCollection(int incr)
    {
        var count = virtualMekans.Count;
        if (count == 0)
        {
            return;
        }

        collectionOffset += incr;
        if (collectionOffset < 0)
        {
            collectionOffset = count - 1;
        }
        else if (collectionOffset >= count)
        {
            collectionOffset = 0;
        }

        ShowMekanCollection();
    }

    protected override void Awake() => SetUp();

    protected override void OnShown()
    {
        SetUp();
        timeInBuild = 0;
    }

    protected override void Update() => timeInBuild += Engine.Clock.DeltaTime;

    protected override void OnHidden() =>
        Analytics.TrackTimeAction(TrackingAction.TIME_IN_BUILD, timeInBuild, string.Empty);

    /// <summary>
    /// From <see cref="collectionOffset"/> forward, wrapping to the start, one mekan a place until
    /// the places are full or every mekan is shown once; the places left over stay empty.
    /// </summary>
    private void ShowMekanCollection()
    {
        var count = virtualMekans.Count;
        var shown = Math.Min(count, View.builtMekans.Length);
        for (var i = 0; i < View.builtMekans.Length; i++)
        {
            var caption = string.Empty;
            if (i < shown)
            {
                var (series, head, body) = virtualMekans[(collectionOffset + i) % count];
                View.builtMekans[i].SetMekan(series, head, body);
                caption = MekanPartNames.Describe(series, head, body) + "\n" + SeriesName(series);
            }
            else
            {
                View.builtMekans[i].DisableAllParts();
            }

            View.PlaceCaptions[i].Text = caption;

            // A place with no mekan is not drawn at all, rather than as an empty card.
            View.Places[i].SetActive(i < shown);
        }

        View.EmptyCollection.SetActive(count == 0);
        View.CollectionCountText.Text = count switch
        {
            0 => string.Empty,
            1 => "1 mekan",
            _ => count.ToString(CultureInfo.InvariantCulture) + " mekans, newest first",
        };
    }

    private void ShowOnly(UiElement panel)
    {
        foreach (var p in (ReadOnlySpan<UiElement>)[View.step1, View.step2, View.step3, View.collection])
        {
            p.SetActive(false);
        }

        panel.SetActive(true);
    }
}
