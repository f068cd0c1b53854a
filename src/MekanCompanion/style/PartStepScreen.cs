using MekanCompanion.Platform.Ble;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Style;

/// <summary>
/// A screen that chooses a series and steps through the dome (or head) and body pictures of each
/// series. Each series keeps its own current dome and body, so switching series and back loses nothing.
/// The parts editor and the build activity are both such screens.
/// </summary>
public abstract class PartStepScreen : UiScreen
{
    protected PartStepScreen(string objectName, UiRoot ui, UiElement? parent)
        : base(objectName, ui, parent)
    {
    }

    /// <summary>The parts' pictures, captions and body arrows, as the layout built them.</summary>
    public abstract PartStepView Parts { get; }

    /// <summary>Picture names of the dome series' domes and bodies, indexed by part id.</summary>
    public string[] tDomes = [];
    public string[] tBodys = [];

    /// <summary>Picture names of the ball-bodied series' heads and bodies.</summary>
    public string[] kxDomes = [];
    public string[] kxBodys = [];

    /// <summary>Told the series each time the parts are shown, so the screen can show which one is chosen.</summary>
    public Action<int>? seriesShown;

    public int curTBody;
    public int curTDome;
    public int curKXBody;
    public int curKXDome;
    public int whichSeries;

    /// <summary>The dome (or head) chosen for the current series.</summary>
    public int CurrentDome => IsT ? curTDome : curKXDome;

    /// <summary>The body chosen for the current series.</summary>
    public int CurrentBody => IsT ? curTBody : curKXBody;

    protected bool IsT => whichSeries == (int)MekanSeries.T;

    private string[] Domes => IsT ? tDomes : kxDomes;

    private string[] Bodies => IsT ? tBodys : kxBodys;

    public void UseTSeries()
    {
        whichSeries = (int)MekanSeries.T;
        ShowDomeAndBodyStep2();
    }

    public void UseKXSeries()
    {
        whichSeries = (int)MekanSeries.KX;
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

    /// <summary>Shows the current series' chosen dome and body, and the body buttons the series has use for.</summary>
    public void ShowDomeAndBodyStep2()
    {
        var dome = CurrentDome;
        var body = CurrentBody;
        PartPictures.Show(Parts.mekanDomeS2, Domes, dome);
        PartPictures.Show(Parts.mekanBodyS2, Bodies, body);
        PartPictures.Caption(Parts.domeCaption, IsT ? "Dome" : "Head", dome, Domes.Length);
        PartPictures.Caption(Parts.bodyCaption, "Body", body, Bodies.Length);
        Parts.bodyLeftButton.SetActive(Bodies.Length > 2);
        Parts.bodyRightButton.SetActive(Bodies.Length > 1);
        seriesShown?.Invoke(whichSeries);
    }
}
