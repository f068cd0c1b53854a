/*
 * Shows the live state of a motion sensor and passes button presses on to the shared
 * MotionMonitor. The constructor builds the whole layout once and leaves it hidden; AddTo hangs
 * the page under the settings screen and adds the buttons that open it. From then on Refresh does
 * the work: OnShown and Update call it, and it reads the monitor and rewrites texts, colours and
 * button states. The click handlers change only the monitor, so the effect of a press becomes
 * visible at the next Refresh. The page keeps no copy of the sensor's state.
 */
using System.Globalization;
using System.Numerics;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.App.Screens;

/// <summary>
/// The motion sensor page, reached from settings: the sensor's orientation as a lit board that
/// turns with it, its angles and raw values, the one-way latency and the message rate, with
/// buttons to choose the rate and the streams, to ping and to calibrate. With no sensor set up it
/// says how to add one. It reads the app's <see cref="MotionMonitor"/> every frame while shown.
/// </summary>
public sealed class MotionScreen : UiScreen
{
    public const string TITLE = "Motion sensor";
    public const string NONE = "No motion sensor is set up.";
    public const string HOW_TO = "To try the playroom's virtual sensor, start the app with --roster t,kx,quib,imu. "
        + "For a sensor of your own, add a connection of kind \"imu\" with its ipAddress and ipPort to a --network file (see the README).";

    /// <summary>
    /// Degrees per radian, about 57.3, for the attitude's angles: a roll of 0.5 is shown as 28.6°.
    /// </summary>
    private const float DEG = 180f / MathF.PI;

    private readonly MotionMonitor motion;
    /// <summary>
    /// Built from MotionMonitor.Rates in the same order; Refresh pairs the two by index, so they
    /// must stay parallel.
    /// </summary>
    private readonly IconButton[] rates;
    /// <summary>
    /// Holds the rate, stream and action buttons and the Said line, so that Refresh can hide them
    /// together while there is no link.
    /// </summary>
    private readonly UiElement controls;

    public MotionScreen(UiRoot ui, OndrelGUI hub, UiElement parent, MotionMonitor motion)
        : base("Motion", ui, parent)
    {
        ArgumentNullException.ThrowIfNull(hub);
        ArgumentNullException.ThrowIfNull(motion);
        this.motion = motion;
        HubStyle.Backdrop(Root);
        var frame = HubControls.Frame(Root);
        var title = HubStyle.TopLeft(HubStyle.Text(frame, "Title", TITLE, HubStyle.TITLE, HubStyle.Ink, TextAlign.Center), 460, 34, 1000, 80);
        title.VerticalAlign = TextVerticalAlign.Middle;
        var back = new IconButton("Back", "Back", HubSprites.Return, stacked: false, iconWidth: 52);
        HubStyle.Raised(frame, HubStyle.OnClick(back, hub.ButtonClickSFX, () => SetActive(false)), 1640, 28, 248, 84);

        var left = HubStyle.Card(frame, "Body", 120, 150, 700, 880);
        var leftRows = left.Add(new UiStack("Rows", UiDirection.Vertical, HubStyle.GAP) { Padding = new UiPadding(40, 36) });
        leftRows.Stretch();
        Body = leftRows.Add(new MotionBodyView("Board") { SizeDelta = new(0, 560) });
        Angles = Line(leftRows, "Angles", string.Empty, HubStyle.LABEL, HubStyle.Ink, 140);
        Angles.Align = TextAlign.Center;

        var right = HubStyle.Card(frame, "Readings", 860, 150, 940, 880);
        var rows = right.Add(new UiStack("Rows", UiDirection.Vertical, 14) { Padding = new UiPadding(48, 36) });
        rows.Stretch();
        // This text and the how-to below are what Refresh also writes without a link, so the page
        // reads correctly before its first refresh.
        State = Line(rows, "State", NONE, HubStyle.LABEL, HubStyle.Ink, 90);
        Values = Line(rows, "Values", HOW_TO, HubStyle.SMALL, HubStyle.InkSoft, 230);

        controls = rows.Add(new UiStack("Controls", UiDirection.Vertical, 14) { SizeDelta = new(0, 400) });
        Line(controls, "RateLabel", "Messages a second", HubStyle.SMALL, HubStyle.Muted, 36);
        var rateRow = controls.Add(new UiStack("Rates", UiDirection.Horizontal, 10) { SizeDelta = new(0, 76) });
        // Each button's handler captures its own hz, so a press asks for that rate whatever is
        // highlighted at the time.
        rates = [.. MotionMonitor.Rates.Select(hz => Button(rateRow, hub, "Rate" + hz, hz.ToString(CultureInfo.InvariantCulture), null, 108, () => motion.SetRate(hz)))];
        var streams = controls.Add(new UiStack("Streams", UiDirection.Horizontal, 20) { SizeDelta = new(0, 84) });
        // The flags are read at the moment of the click, not when the button is made. One is
        // flipped and the other passed through unchanged: with attitude on and raw values off,
        // this press calls SetStreams(false, false), while the Sensor button would call
        // SetStreams(true, true).
        AttitudeToggle = Button(streams, hub, "Attitude", "Attitude", HubSprites.Check, 400, () => motion.SetStreams(!motion.StreamAttitude, motion.StreamSensor));
        SensorToggle = Button(streams, hub, "Sensor", "Raw values", HubSprites.Check, 400, () => motion.SetStreams(motion.StreamAttitude, !motion.StreamSensor));
        var actions = controls.Add(new UiStack("Actions", UiDirection.Horizontal, 20) { SizeDelta = new(0, 84) });
        PingButton = Button(actions, hub, "Ping", "Ping", HubSprites.Ping, 200, () => motion.Ping());
        CalibrateButton = Button(actions, hub, "Calibrate", "Calibrate", HubSprites.Play, 280, motion.StartCalibration);
        StopButton = Button(actions, hub, "StopCalibration", "Stop calibrating", HubSprites.Stop, 320, motion.StopCalibration);
        Said = Line(controls, "Said", string.Empty, HubStyle.SMALL, HubStyle.Hint, 100);
        SetActive(false);
    }

    public MotionBodyView Body { get; }

    public UiText Angles { get; }

    public UiText State { get; }

    /// <summary>The raw values, latency and rate; the how-to while no sensor is set up.</summary>
    public UiText Values { get; }

    public UiText Said { get; }

    public IconButton AttitudeToggle { get; }

    public IconButton SensorToggle { get; }

    public IconButton PingButton { get; }

    public IconButton CalibrateButton { get; }

    public IconButton StopButton { get; }

    /// <summary>The rate buttons, one per rate the sensor knows, in rising order.</summary>
    public IReadOnlyList<IconButton> RateButtons => rates;

    /// <summary>
    /// Adds the page over the settings screen, its button to the settings' tools row and to the
    /// Network page's bottom row; none without the real settings screen.
    /// </summary>
    public static MotionScreen? AddTo(Platform.Scene scene, UiRoot ui, OndrelGUI hub, MotionMonitor motion)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hub);
        if (hub.settingsPanel is not Settings settings)
        {
            return null;
        }

        // The page's root becomes a child of the settings root, the same parent the Network page
        // has, which is why OnShown has to raise it.
        var page = scene.Add(new MotionScreen(ui, hub, settings.Root, motion), settings);
        var entry = new IconButton("Motion", TITLE, HubSprites.Settings, stacked: false, iconWidth: 52) { SizeDelta = new(380, 96) };
        settings.View.tools.Add(HubStyle.OnClick(entry, hub.ButtonClickSFX, () => page.SetActive(true)));
        // The second button is added only if the scene already holds a Network page whose root has
        // a "Frame" element. Call this after NetworkPageLayout.Build, or that button is silently
        // left out.
        if (scene.Find<NetworkPage>()?.Root.Find("Frame") is { } network)
        {
            HubControls.Action(network, hub.ButtonClickSFX, "OpenMotion", "Motion", HubSprites.Settings, 1110, 956, () => page.SetActive(true), width: 255, plain: true);
        }

        return page;
    }

    protected override void OnShown()
    {
        // The page can be opened from the Network page, a sibling under the same settings root, so
        // it is moved in front before it is filled.
        Root.BringToFront();
        // Fills the page at once, so it does not show values left from its last visit until the
        // next Update.
        Refresh();
    }

    /// <summary>Leaving settings leaves the page too, so settings open on themselves next time.</summary>
    protected override void OnHidden() => SetActive(false);

    protected override void Update() => Refresh();

    private void Refresh()
    {
        // Read once into a local, so the null check and the latency below refer to the same link
        // even if the monitor's property changes.
        var link = motion.Link;
        controls.SetActive(link is not null);
        // Without a link only the texts need resetting; the buttons are already hidden with their
        // container, so their states are left alone.
        if (link is null)
        {
            State.Text = NONE;
            Values.Text = HOW_TO;
            Angles.Text = string.Empty;
            return;
        }

        State.Text = motion.Connected && motion.Calibrating ? motion.State + " · calibrating" : motion.State;
        State.Color = motion.Connected ? HubStyle.Good : HubStyle.AlertInk;
        var a = motion.Attitude;
        // The identity rotation draws the board unturned until a first attitude arrives.
        Body.Orientation = a?.q ?? Quaternion.Identity;
        Angles.Text = a is null ? "No attitude yet" : Invariant($"Roll {a.roll * DEG:F1}°   Pitch {a.pitch * DEG:F1}°   Yaw {a.yaw * DEG:F1}°");
        var s = motion.Reading;
        var latency = link.avgNetLatencyMilliSecs;
        // The block always ends with the latency and rate line, with or without a reading above
        // it. A latency of zero or less counts as not measured. Each interpolated piece goes
        // through Invariant separately, because joining two with + gives a plain string, which no
        // longer converts to FormattableString.
        Values.Text = (s is null
                ? "No raw values yet"
                : Invariant($"Acceleration  {s.acc.X:F2}  {s.acc.Y:F2}  {s.acc.Z:F2} g\nGyro  {s.gyro.X:F1}  {s.gyro.Y:F1}  {s.gyro.Z:F1} °/s\n")
                    + Invariant($"Magnetic field  {s.mag.X:F1}  {s.mag.Y:F1}  {s.mag.Z:F1} µT\nTemperature  {s.temperature:F1} °C"))
            + "\n" + (latency > 0 ? Invariant($"Latency {latency} ms one way") : "Latency not measured yet")
            + Invariant($" · {motion.MessagesPerSecond} messages a second");
        // Every button is repainted, so the previous choice loses its highlight; none is lit if
        // RateHz is not in the table.
        for (var i = 0; i < rates.Length; i++)
        {
            Mark(rates[i], MotionMonitor.Rates[i] == motion.RateHz);
        }

        // The rates and streams are kept for the next link; the rest needs one now.
        PingButton.Interactable = motion.Connected;
        // At most one of Calibrate and Stop is enabled: connected and idle allows the first,
        // connected and calibrating the second, and no connection neither.
        CalibrateButton.Interactable = motion.Connected && !motion.Calibrating;
        StopButton.Interactable = motion.Connected && motion.Calibrating;
        Mark(AttitudeToggle, motion.StreamAttitude);
        Mark(SensorToggle, motion.StreamSensor);
        AttitudeToggle.SetPicture(motion.StreamAttitude ? HubSprites.Check : null);
        SensorToggle.SetPicture(motion.StreamSensor ? HubSprites.Check : null);
        var said = motion.Texts;
        // Only the last entry is shown; the count is checked first because ^1 on an empty list
        // throws.
        Said.Text = said.Count == 0 ? string.Empty : "The sensor said: " + said[^1];
    }

    /// <summary>
    /// Sets both colours for either state, so calling it again with false fully undoes a highlight.
    /// </summary>
    private static void Mark(IconButton b, bool on) => b.Fill(on ? HubStyle.Accent : HubStyle.CardFill, on ? HubStyle.Paper : HubStyle.Ink);

    /// <summary>
    /// Taking a FormattableString leaves the numbers unformatted until the culture is given here; a
    /// plain string would already hold the user's decimal sign, such as "1,5" for 1.5.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static IconButton Button(UiElement row, OndrelGUI hub, string name, string label, string? icon, float width, Action action)
    {
        var b = new IconButton(name, label, icon, stacked: false, iconWidth: 44) { SizeDelta = new(width, 76) };
        return row.Add(HubStyle.OnClick(b, hub.ButtonClickSFX, action));
    }

    /// <summary>
    /// The width of 0 is left to the stack; the height is the length the line claims on the
    /// vertical axis.
    /// </summary>
    private static UiText Line(UiElement rows, string name, string text, float size, Rgba color, float height)
    {
        var t = HubStyle.Text(rows, name, text, size, color);
        t.SizeDelta = new(0, height);
        return t;
    }
}
