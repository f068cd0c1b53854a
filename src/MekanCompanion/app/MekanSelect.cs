using System.Text;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Render;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.App;

/// <summary>
/// The way from app start to a connected mekan: the splash logos, the choice between a real and a
/// virtual mekan, then a timed state machine that scans, connects at once to a mekan it already
/// knows, and otherwise walks the user through the pairing ritual (note every mekan heard, have the
/// user switch the mekan off and on, take the one that fell silent and came back, make it beep,
/// register it once the user confirms). It is also the BLE manager's connection filter, and owns
/// the registry of known and virtual mekans.
/// </summary>
public sealed partial class MekanSelect : UiScreen
{
    /// <summary>The most devices noted while scanning.</summary>
    public const int MAX_FOUND_MEKANS = 100;

    /// <summary>The state texts a new screen starts with, indexed by state value.</summary>
    public static readonly IReadOnlyList<string> DefaultStateTexts =
    [
        "STARTUP",
        "MODE_SELECT",
        "Please make sure the mekans remote control is off.",
        "Scanning known mekan protocol frequencies... Please wait.",
        "VBEACON_DETECTED",
        "Scanning known mekan protocol frequencies... Please wait.",
        "Detecting mekans in vicinity... Please wait.",
        "Detected unknown mekan. Initiate mekan communication synchronization?",
        "Please turn your mekan OFF now to begin synchronization. Tap continue when your mekan is off.",
        "Initiating phone-mekan communication synchronization.",
        "Please turn your mekan ON now to complete synchronization. Tap continue when your mekan is on.",
        "Finalizing phone-mekan communication synchronization",
        "Tap Yes if your mekan is beeping. Tap No if not.",
        "Connecting to known mekan... Please wait.",
        "VBEACON_WATCH",
    ];

    public const string NO_MEKANS_DETECTED = "No mekans detected!";
    public const string SYNCHRONIZATION_FAILED = "Communciation synchronization failed!";
    public const string CONNECTION_FAILED = "Mekan connection failed!";

    private const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    private const float SpinnerDegreesPerSecond = -60f;

    // Guard the heard and wanted lists; both re-entrant, always taken wanted first, then heard.
    private readonly Lock foundLock = new();
    private readonly Lock wantLock = new();
    private readonly StringBuilder foundText = new();
    private int foundVersion;
    private int shownFoundVersion = -1;
    private bool listening;
    private Rgba? normalTextColor;

    public MekanSelect(string objectName, UiRoot ui, OndrelGUI? mainGUI = null, UiElement? parent = null)
        : base(objectName, ui, parent)
    {
        this.mainGUI = mainGUI;
        stateTextString = [.. DefaultStateTexts];
        View = MekanSelectLayout.Build(this);
    }

    /// <summary>The screen's elements.</summary>
    public MekanSelectView View { get; }

    /// <summary>Seconds each timed state lasts.</summary>
    public float detectTime = 10f;

    /// <summary>The text of each state, indexed by state value.</summary>
    public string[] stateTextString;

    /// <summary>The current state; the connection filter reads it on the plugin's thread.</summary>
    public volatile ConnectionProtocolState protoState = ConnectionProtocolState.STARTUP;

    /// <summary>Seconds in the current state; the connection filter sets it back to 0 from its own thread.</summary>
    public volatile float stateTimer;

    public BLEProtocol? bleProto;

    /// <summary>The network manager's BLE slots as taken when the screen was last shown.</summary>
    public List<BLEConnection> bleConnections = [];

    /// <summary>
    /// Name patterns of companion toys (quibs). The pairing ritual and the registry are for mekans;
    /// without this a quib would be refused for ever, or heard and paired as if it were a mekan.
    /// </summary>
    public string[] companionNames = [AppNetwork.QUIB_NAME_PATTERN];

    /// <summary>Labels of the slots that hold companion toys; their links are not the selection's to drop or register.</summary>
    public string[] companionConnectionTypes = [AppNetwork.QUIB_CONNECTION_TYPE];

    /// <summary>Devices heard while scanning; guarded by its own lock.</summary>
    public readonly List<FoundMekanInfo> foundMekans = [];

    /// <summary>Device UUIDs the app decided to connect to; guarded by its own lock.</summary>
    public readonly List<string> wantMekans = [];

    public bool askingForPermission;
    public bool didLogos;

    /// <summary>Answers the connection filter's questions; nothing in the app clears it.</summary>
    public volatile bool enabled = true;

    /// <summary>The build activity's root.</summary>
    public ScreenObject? bavmObject;

    /// <summary>The music whose playback position paces the logos.</summary>
    public AudioPlayer? mainMusic;

    public OndrelGUI? mainGUI;

    public float logoFadeTime = 1.5f;
    public float amountToScale = 0.1f;

    /// <summary>Where the power switch is, for the switch-off and switch-on prompts; empty shows nothing.</summary>
    public string switchHint = string.Empty;

    public string retryHint = "Searching again in a moment.";

    /// <summary>
    /// Becomes the connection filter at once: the radio may hear toys before the hub opens this
    /// screen, and until the user has chosen, no toy may connect.
    /// </summary>
    protected override void Awake()
    {
        bleProto = NetworkManager.instance.bleProto;
        bleProto.incomingConnectionFilter = this;
        View.vbeaconWarning.SetActive(false);
    }

    protected override void Start() => StartRoutine(LoadRegistry(), "LoadRegistry");

    protected override void OnShown()
    {
        var manager = NetworkManager.instance;
        bleProto = manager.bleProto;
        bleProto.incomingConnectionFilter = this;
        ResetConnections(connectedOnly: false);

        if (!listening)
        {
            bleProto.connectionStateDelegate += OnConnectionStateFromAnyThread;
            listening = true;
        }

        bleConnections = manager.bleConnections.FindAll(c => !IsCompanionSlot(c));
        lock (wantLock)
        {
            wantMekans.Clear();
        }

        lock (foundLock)
        {
            foundMekans.Clear();
            silentMekans.Clear();
            foundVersion++;
        }

        ClearPresentation();
        if (didLogos)
        {
            protoState = ConnectionProtocolState.STARTUP;
        }
        else
        {
            protoState = ConnectionProtocolState.LOGOS;
            StartRoutine(Logos(), "Logos");
        }

        View.vbeaconWarning.SetActive(false);
    }

    protected override void OnHidden()
    {
        if (listening && bleProto is not null)
        {
            bleProto.connectionStateDelegate -= OnConnectionStateFromAnyThread;
        }

        listening = false;
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused && askingForPermission)
        {
            PermissionAnswered();
        }
    }

    protected override void Update()
    {
        if (View.gearTransform is { IsShown: true } gear)
        {
            gear.Rotation = (gear.Rotation + (SpinnerDegreesPerSecond * Engine.Clock.DeltaTime)) % 360f;
        }

        ShowBluetoothTrouble();
        stateTimer += Engine.Clock.DeltaTime;
        var timedOut = stateTimer > detectTime;
        switch (protoState)
        {
            case ConnectionProtocolState.STARTUP:
                if (bleProto is not null)
                {
                    GoToState(ConnectionProtocolState.MODE_SELECT, false);
                }

                break;
            case ConnectionProtocolState.VBEACON_DETECT:
                UpdateFoundStatus();
                if (timedOut)
                {
                    GoToState(ConnectionProtocolState.VBEACON_DETECT_BREAK, false);
                }

                break;
            case ConnectionProtocolState.VBEACON_DETECT_BREAK:
                UpdateFoundStatus();
                if (timedOut)
                {
                    GoToState(ConnectionProtocolState.MEKAN_DETECT, true);
                }

                break;
            case ConnectionProtocolState.MEKAN_DETECT:
                UpdateFoundStatus();
                DetectStep(timedOut);
                break;
            case ConnectionProtocolState.MEKAN_PAIR_WANT_OFF:
                if (timedOut)
                {
                    WantOffTimedOut();
                }

                break;
            case ConnectionProtocolState.MEKAN_PAIR_WANT_ON:
                if (timedOut)
                {
                    Fail(SYNCHRONIZATION_FAILED);
                }

                break;
            case ConnectionProtocolState.MEKAN_PAIR_CONFIRM:
                if (timedOut)
                {
                    // The mekan beeps 2 s after entry, then every 3 s until the user answers.
                    if (mainGUI is { } hub)
                    {
                        hub.StartRoutine(hub.OnAudioCR(0, 2), "OnAudioCR");
                    }

                    stateTimer = detectTime - 3f;
                }

                break;
            case ConnectionProtocolState.MEKAN_CONNECT:
                if (timedOut)
                {
                    Fail(CONNECTION_FAILED);
                }

                break;
        }
    }

    /// <summary>Enters a state: scanning on or off, the timer, and what the screen shows.</summary>
    public void GoToState(ConnectionProtocolState newState, bool scan)
    {
        View.questionPanel.SetActive(false);
        View.cancelButton.SetActive(false);
        protoState = newState;
        bleProto?.enableScanning(scan);

        // A timed state entered without scanning times out after 2 seconds.
        stateTimer = scan ? 0f : detectTime - 2f;
        View.gearTransform.SetActive(false);
        SetDetail(string.Empty);

        switch (newState)
        {
            case ConnectionProtocolState.MODE_SELECT:
                ModeSelect(string.Empty);
                break;
            case ConnectionProtocolState.REMOTE_WARNING:
                Confirm(StateString());
                break;
            case ConnectionProtocolState.MEKAN_PAIR_WAIT_OFF:
            case ConnectionProtocolState.MEKAN_PAIR_WAIT_ON:
                Confirm(StateString());
                SetDetail(switchHint);
                break;
            case ConnectionProtocolState.MEKAN_PAIR_QUERY:
            case ConnectionProtocolState.MEKAN_PAIR_CONFIRM:
                Question(StateString());
                break;
            case ConnectionProtocolState.VBEACON_DETECT:
            case ConnectionProtocolState.MEKAN_PAIR_WANT_OFF:
            case ConnectionProtocolState.MEKAN_PAIR_WANT_ON:
            case ConnectionProtocolState.MEKAN_CONNECT:
                View.gearTransform.SetActive(true);
                Status();
                break;
            case ConnectionProtocolState.VBEACON_DETECT_BREAK:
                View.gearTransform.SetActive(true);
                ResetConnections(connectedOnly: false);
                Status();
                break;
            case ConnectionProtocolState.MEKAN_DETECT:
                View.gearTransform.SetActive(true);
                View.cancelButton.SetActive(true);
                Status();
                break;
        }
    }

    /// <summary>The current state's text; empty for a state without one.</summary>
    public string StateString()
    {
        var i = (int)protoState;
        return i >= 0 && i < stateTextString.Length ? stateTextString[i] ?? string.Empty : string.Empty;
    }

    /// <summary>Shows a failure: logged as an error and written where the state's text stands.</summary>
    public void Alert(string text)
    {
        Log.Error(text);
        SetStateText(text);
        View.stateText.Color = View.alertColor;

        SetDetail(retryHint);
    }

    /// <summary>Writes one line per heard device: UUID, ": ", RSSI.</summary>
    public void UpdateFoundStatus()
    {
        lock (foundLock)
        {
            if (foundVersion == shownFoundVersion)
            {
                return;
            }

            shownFoundVersion = foundVersion;
            foundText.Clear();
            foreach (var m in foundMekans)
            {
                foundText.Append(m.name).Append(": ").Append(m.RSSI).Append('\n');
            }
        }

        View.foundMekanStatus.Text = foundText.ToString();

        View.foundPanel.SetActive(foundText.Length > 0);
    }

    private void ModeSelect(string text)
    {
        SetStateText(text);
        View.yesButton.SetActive(false);
        View.noButton.SetActive(false);
        View.continueButton.SetActive(false);
        View.mode1Button.SetActive(true);
        View.mode2Button.SetActive(true);
        View.privacyButton.SetActive(true);
        View.modeHeading.SetActive(true);
        View.questionPanel.SetActive(true);

        // The list of the last search stays out of the way of the choice; the next search shows it again.
        View.foundPanel.SetActive(false);
        shownFoundVersion = -1;
    }

    private void Confirm(string text)
    {
        SetStateText(text);
        View.yesButton.SetActive(false);
        View.noButton.SetActive(false);
        View.continueButton.SetActive(true);
        View.questionPanel.SetActive(true);
    }

    private void Question(string text)
    {
        SetStateText(text);
        View.yesButton.SetActive(true);
        View.noButton.SetActive(true);
        View.continueButton.SetActive(false);
        View.questionPanel.SetActive(true);
    }

    private void Status() => SetStateText(StateString());

    private void SetStateText(string text)
    {
        normalTextColor ??= View.stateText.Color;
        View.stateText.Text = text;
        View.stateText.Color = normalTextColor.Value;
    }

    private void SetDetail(string text)
    {
        View.detailText.Text = text;
        View.detailText.SetActive(text.Length > 0);
    }

    private void HideModeChoice()
    {
        View.mode1Button.SetActive(false);
        View.mode2Button.SetActive(false);
        View.privacyButton.SetActive(false);
        View.modeHeading.SetActive(false);
    }

    /// <summary>Nothing of the last visit shows while the screen starts over.</summary>
    private void ClearPresentation()
    {
        View.questionPanel.SetActive(false);
        View.cancelButton.SetActive(false);
        View.gearTransform.SetActive(false);
        SetStateText(string.Empty);
        SetDetail(string.Empty);
        UpdateFoundStatus();
    }

    private void DetectStep(bool timedOut)
    {
        bool wanted;
        bool heard;
        lock (wantLock)
        {
            wanted = wantMekans.Count > 0;
            lock (foundLock)
            {
                heard = foundMekans.Count > 0;
            }
        }

        if (wanted)
        {
            GoToState(ConnectionProtocolState.MEKAN_CONNECT, true);
        }
        else if (timedOut)
        {
            if (heard)
            {
                GoToState(ConnectionProtocolState.MEKAN_PAIR_QUERY, false);
            }
            else
            {
                Fail(NO_MEKANS_DETECTED);
            }
        }
    }

    private void WantOffTimedOut()
    {
        var someFellSilent = false;
        lock (wantLock)
        {
            lock (foundLock)
            {
                someFellSilent = foundMekans.Count > 0;
                silentMekans.Clear();
                foreach (var m in foundMekans)
                {
                    silentMekans.Add(m.name);
                }
            }

            if (someFellSilent)
            {
                wantMekans.Clear();
            }
        }

        if (someFellSilent)
        {
            GoToState(ConnectionProtocolState.MEKAN_PAIR_WAIT_ON, false);
        }
        else
        {
            Fail(SYNCHRONIZATION_FAILED);
        }
    }

    /// <summary>Drops the link and starts detection again 2 seconds later, with the message in place of the state's text.</summary>
    private void Fail(string message)
    {
        GoToState(ConnectionProtocolState.VBEACON_DETECT_BREAK, false);
        Alert(message);
    }

    /// <summary>
    /// Drops the links of the remembered slots. A slot that is already free is left alone: its reset
    /// would change nothing but still tell every listener, and the hub answers a lost link by
    /// showing this screen again, which would reset, and tell, once more.
    /// </summary>
    private void ResetConnections(bool connectedOnly)
    {
        foreach (var c in bleConnections)
        {
            if (connectedOnly ? c.Connected : !IsFree(c))
            {
                c.reset();
            }
        }
    }

    private static bool IsFree(BLEConnection c) =>
        c.state == BLEProtocol.BLE_STATE.CONNECTING && c.netConnect.Length == 0;

    /// <summary>The splash logos, each growing from 90 % to full size as it fades in and out, paced by the music.</summary>
    private IEnumerable<Wait> Logos()
    {
        didLogos = true;
        View.MekanSelectCanvas.SetActive(false);
        foreach (var logo in View.splashLogos)
        {
            logo.SetActive(false);
        }

        var n = View.splashLogos.Length;
        for (var i = 0; i < n; i++)
        {
            var logo = View.splashLogos[i];
            var showTime = Math.Min(8f, (logoFadeTime - (mainMusic?.Time ?? 0f)) / (n - i));
            logo.SetActive(true);
            var full = logo.Scale;
            var t = 0f;
            while (t < showTime)
            {
                logo.Scale = full - (full * amountToScale * (1f - (t / showTime)));
                logo.Alpha = PingPong(2f * t / showTime);
                t += Engine.Clock.DeltaTime;
                yield return Wait.NextFrame;
            }

            logo.Scale = full;
            logo.SetActive(false);
        }

        View.MekanSelectCanvas.SetActive(true);
        protoState = ConnectionProtocolState.STARTUP;
        yield return Wait.NextFrame;
    }

    /// <summary>Rises from 0 to 1 as <paramref name="t"/> goes from 0 to 1 and falls back to 0 at 2.</summary>
    private static float PingPong(float t)
    {
        var r = t % 2f;
        return r <= 1f ? r : 2f - r;
    }
}
