using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>
/// Chooses a mekan's series, dome and body by stepping through the part pictures of each series.
/// Each series keeps its own current dome and body, so switching series and back loses nothing;
/// saving hands the current series' pair to <see cref="partsChangeDelegate"/>.
/// </summary>
public sealed class MekanEditor : UiScreen
{
    public MekanEditor(string objectName, UiRoot ui, UiElement? parent = null)
        : base(objectName, ui, parent)
    {
    }

    public UiElement? bodyLeftButton;
    public UiElement? bodyRightButton;

    /// <summary>Picture names of the dome series' domes and bodies, indexed by part id.</summary>
    public string[] tDomes = [];
    public string[] tBodys = [];

    /// <summary>Picture names of the ball-bodied series' heads and bodies.</summary>
    public string[] kxDomes = [];
    public string[] kxBodys = [];

    public UiPicture? mekanDomeS2;
    public UiPicture? mekanBodyS2;

    /// <summary>Say which dome (or head) and which body of how many are shown ("Dome 2 of 4"); optional.</summary>
    public UiText? domeCaption;
    public UiText? bodyCaption;

    /// <summary>Told the series each time the parts are shown, so the series buttons can show which one is chosen.</summary>
    public Action<int>? seriesShown;

    public PartsChangeDelegate? partsChangeDelegate;

    public int curTBody;
    public int curTDome;
    public int curKXBody;
    public int curKXDome;
    public int whichSeries;

    private bool IsT => whichSeries == MekanSelect.T_SERIES;

    private string[] Domes => IsT ? tDomes : kxDomes;

    private string[] Bodies => IsT ? tBodys : kxBodys;

    public void SetUp(MekanSelect.KnownMekanInfo kdi)
    {
        ArgumentNullException.ThrowIfNull(kdi);
        whichSeries = kdi.series;
        if (kdi.series != MekanSelect.T_SERIES)
        {
            (curKXBody, curKXDome, curTBody, curTDome) = (kdi.bodyId, kdi.headId, 0, 0);
        }
        else
        {
            (curTBody, curTDome, curKXBody, curKXDome) = (kdi.bodyId, kdi.headId, 0, 0);
        }

        ShowDomeAndBodyStep2();
    }

    public void UseTSeries()
    {
        whichSeries = MekanSelect.T_SERIES;
        ShowDomeAndBodyStep2();
    }

    public void UseKXSeries()
    {
        whichSeries = MekanSelect.KX_SERIES;
        ShowDomeAndBodyStep2();
    }

    public void SwitchDome(int incr)
    {
        if (IsT)
        {
            curTDome = PartPictures.Wrap(curTDome + incr, tDomes.Length);
        }
        else
        {
            curKXDome = PartPictures.Wrap(curKXDome + incr, kxDomes.Length);
        }

        ShowDomeAndBodyStep2();
    }

    public void SwitchBody(int incr)
    {
        if (IsT)
        {
            curTBody = PartPictures.Wrap(curTBody + incr, tBodys.Length);
        }
        else
        {
            curKXBody = PartPictures.Wrap(curKXBody + incr, kxBodys.Length);
        }

        ShowDomeAndBodyStep2();
    }

    public void SaveMekan() =>
        partsChangeDelegate?.Invoke(whichSeries, IsT ? curTBody : curKXBody, IsT ? curTDome : curKXDome);

    public void ShowDomeAndBodyStep2()
    {
        var dome = IsT ? curTDome : curKXDome;
        var body = IsT ? curTBody : curKXBody;
        PartPictures.Show(mekanDomeS2, Domes, dome);
        PartPictures.Show(mekanBodyS2, Bodies, body);
        PartPictures.Caption(domeCaption, IsT ? "Dome" : "Head", dome, Domes.Length);
        PartPictures.Caption(bodyCaption, "Body", body, Bodies.Length);
        bodyLeftButton?.SetActive(Bodies.Length > 2);
        bodyRightButton?.SetActive(Bodies.Length > 1);
        seriesShown?.Invoke(whichSeries);
    }
}
