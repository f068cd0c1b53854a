using MekanCompanion.Activities;
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Quib;
using MekanCompanion.Style;
using MekanCompanion.Toy;

namespace MekanCompanion.App;

/// <summary>
/// The hub: starts the app, switches between the main menu and the activities, greets toys as they
/// connect, hands mekan frames to their controllers, and rests every toy when the app is paused.
/// </summary>
public sealed partial class OndrelGUI : ScreenObject, MsgDispatchRcvr, IMekanHub
{
    public const int ACTIVITY_DANCE = 1;
    public const int ACTIVITY_BUILD = 2;
    public const int ACTIVITY_RACE = 3;
    public const int ACTIVITY_TIC_TAC_TOE = 4;
    public const int ACTIVITY_CONNECTING = 5;
    public const int ACTIVITY_PROFILE = 6;
    public const int ACTIVITY_SETTINGS = 7;

    private readonly List<Connection> connectionScratch = [];

    public OndrelGUI(string objectName, DevController[] devControllers, QuibController[] quibControllers)
        : base(objectName)
    {
        this.devControllers = devControllers;
        this.quibControllers = quibControllers;
        buttonClick = Engine.Audio.CreatePlayer();
        mainMusic = Engine.Audio.CreatePlayer();
        mainMusic.Loop = true;
    }

    /// <summary>The selection screen; absent means the app opens on the main menu.</summary>
    public MekanSelect? mekanSelect;
    public ScreenObject? mainMenu;
    public ScreenObject? settingsPanel;

    /// <summary>Menu buttons whose picture says whether a mekan is connected.</summary>
    public IPictureSwitch[] t6Only = [];
    public string?[] t6OnlyNormImage = [];
    public string?[] t6OnlyAltImage = [];

    public DevController[] devControllers;
    public QuibController[] quibControllers;
    public ScreenObject? danceActivity;
    public ScreenObject? buildActivity;
    public ScreenObject? raceActivity;
    public ScreenObject? ticTacActivity;
    public ScreenObject? mainMenuButton;
    public ScreenObject? profileButton;
    public ScreenObject? profilePanel;
    public AudioPlayer buttonClick;
    public ScreenObject? disconnectedScreen;
    public bool useAltPing;
    public int currentActivity;
    public int connCount = -1;
    public bool paused;
    public string mekanNeededMsg = string.Empty;

    /// <summary>The alert panel; its text is set through <see cref="alertText"/>.</summary>
    public ScreenObject? alert;
    public Action<string>? alertText;
    public float sessionTime;
    public AudioPlayer mainMusic;
    public bool inConnectionStateChange;

    /// <summary>Asked when a mekan is lost with the menu open: gives what reopens the menu's page as it is now.</summary>
    public Func<Action>? menuPlace;

    // The known mekan whose loss the notice shows, and what reopens the screen it was lost from.
    private string? lostMekan;
    private Action? lostPlace;
    private readonly Dictionary<string, string> mekanAddresses = new(StringComparer.Ordinal);

    /// <summary>True when some connected mekan reports the ball-bodied model.</summary>
    IReadOnlyList<DevController> IMekanHub.devControllers => devControllers;

    UiButton? IMekanHub.MenuButton => (mainMenuButton as Screens.MainMenuButtonScreen)?.Button;

    public bool ConnectedToKX9 => devControllers.Any(d => d.Connected && d.IsKX9);

    /// <summary>The device name of the first mekan controller's connection.</summary>
    public string MekanName => devControllers.Length > 0 && devControllers[0].Device?.c is { } c ? c.deviceName : string.Empty;

    /// <summary>Activities call it on touches; nothing to do.</summary>
    public void UIHit()
    {
    }

    protected override void Start() => StartRoutine(StartUp(), "StartUp");

    protected override void Update()
    {
        var count = NetworkManager.instance.activeCount();
        if (count != connCount)
        {
            connCount = count;
            if (count > 0)
            {
                OnPing();
            }
        }

        sessionTime += Engine.Clock.DeltaTime;
        // Escape in a text field only leaves the field.
        if (Engine.Input.BackKeyDown && Scene.Ui is not UiRoot { KeysUsedThisFrame: true } && mainMenuButton is { IsShown: true })
        {
            ReturnToMainMenu();
        }
    }

    protected override void OnAppPause(bool pausing)
    {
        if (pausing)
        {
            StartRoutine(Rest(), "Rest");
        }
        else
        {
            Resume();
        }
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused)
        {
            StartRoutine(Rest(), "Rest");
        }
        else
        {
            Resume();
        }
    }

    protected override void OnAppQuit() => StartRoutine(Rest(), "Rest");

    private IEnumerable<Wait> StartUp()
    {
        yield return Wait.NextFrame;
        var ble = NetworkManager.instance.bleProto;
        if (ble is not null)
        {
            ble.connectionStateDelegate += OnConnectionStateFromAnyThread;
        }

        yield return Wait.NextFrame;

        connectionScratch.Clear();
        NetworkManager.instance.getAllConnections(connectionScratch);
        foreach (var c in connectionScratch)
        {
            var node = NetworkManager.instance.getConnectionPlayNode(c.Name);
            if (node?.msgQ is { } q)
            {
                q.addDispatchRcvr(c.Name, this);
            }
            else
            {
                Log.Error("no queue for " + c.Name);
            }
        }

        Engine.Clock.TargetFrameRate = 30;
        disconnectedScreen?.SetActive(false);
        StartRoutine(LoadMusic(), "LoadMusic");
        if (mekanSelect is not null)
        {
            GoToMekanSelect();
        }
        else
        {
            ReturnToMainMenu();
        }

        sessionTime = 0;
        Analytics.TrackAction(TrackingAction.APP_START, string.Empty);
    }

    private IEnumerable<Wait> LoadMusic()
    {
        if (mainMusic.Clip is not null)
        {
            mainMusic.Play();
            yield break;
        }

        AudioClip? loaded = null;
        var done = false;
        Engine.Audio.LoadAsync("MainMusic", clip =>
        {
            loaded = clip;
            done = true;
        });
        while (!done)
        {
            yield return Wait.EndOfFrame;
        }

        if (loaded is not null)
        {
            mainMusic.Clip = loaded;
            mainMusic.Play();
        }
    }

    public void ReturnToMainMenu()
    {
        mainMenu?.SetActive(true);
        mekanSelect?.SetActive(false);
        danceActivity?.SetActive(false);
        buildActivity?.SetActive(false);
        raceActivity?.SetActive(false);
        ticTacActivity?.SetActive(false);
        profilePanel?.SetActive(false);
        disconnectedScreen?.SetActive(false);
        mainMenuButton?.SetActive(false);
        settingsPanel?.SetActive(false);
        CheckForMekan();
        StartRoutine(IdleMekan(), "IdleMekan");
        if (!mainMusic.IsPlaying)
        {
            mainMusic.Play();
        }
    }

    public void GoToMekanSelect()
    {
        mainMenu?.SetActive(false);
        mainMenuButton?.SetActive(false);
        mekanSelect?.SetActive(true);
        currentActivity = ACTIVITY_CONNECTING;
    }

    public void ReturnToMekanSelect()
    {
        ReturnToMainMenu();
        GoToMekanSelect();
    }

    /// <summary>The disconnected notice's OK: the user gives up waiting and starts again.</summary>
    public void OnDisconnectedOk()
    {
        lostMekan = null;
        lostPlace = null;
        disconnectedScreen?.SetActive(false);
        GoToMekanSelect();
    }

    /// <summary>What reopens the screen shown now: the activity, profile or settings, or the menu as the menu keeps it.</summary>
    private Action KeepPlace()
    {
        var activity = currentActivity;
        var root = activity switch
        {
            ACTIVITY_DANCE => danceActivity,
            ACTIVITY_BUILD => buildActivity,
            ACTIVITY_RACE => raceActivity,
            ACTIVITY_TIC_TAC_TOE => ticTacActivity,
            ACTIVITY_PROFILE => profilePanel,
            ACTIVITY_SETTINGS => settingsPanel,
            _ => null,
        };
        if (root is { IsShown: true })
        {
            return () =>
            {
                currentActivity = activity;
                OnBeginActivity();
            };
        }

        var menuPage = menuPlace?.Invoke();
        return () =>
        {
            ReturnToMainMenu();
            menuPage?.Invoke();
        };
    }

    public void CheckForMekan()
    {
        var connected = AnyMekanConnected;
        for (var i = 0; i < t6Only.Length; i++)
        {
            if (i < t6OnlyAltImage.Length && !string.IsNullOrEmpty(t6OnlyAltImage[i]))
            {
                t6Only[i].SetPicture(connected && i < t6OnlyNormImage.Length ? t6OnlyNormImage[i] : t6OnlyAltImage[i]);
            }
        }
    }

    public void OnBeginActivity()
    {
        mainMenu?.SetActive(false);
        mainMenuButton?.SetActive(true);
        switch (currentActivity)
        {
            case ACTIVITY_DANCE:
                ShowActivity(danceActivity);
                break;
            case ACTIVITY_BUILD:
                ShowActivity(buildActivity);
                break;
            case ACTIVITY_RACE:
                ShowActivity(raceActivity);
                break;
            case ACTIVITY_TIC_TAC_TOE:
                ShowActivity(ticTacActivity);
                break;
            case ACTIVITY_CONNECTING:
                break;
            case ACTIVITY_PROFILE:
                profilePanel?.SetActive(true);
                break;
            case ACTIVITY_SETTINGS:
                settingsPanel?.SetActive(true);
                break;
            default:
                ReturnToMainMenu();
                break;
        }
    }

    public void OnDanceButton() => BeginMekanActivity(ACTIVITY_DANCE);

    public void OnRaceButton() => BeginMekanActivity(ACTIVITY_RACE);

    public void OnTicTacButton() => BeginMekanActivity(ACTIVITY_TIC_TAC_TOE);

    public void OnBuildButton() => BeginActivity(ACTIVITY_BUILD);

    public void OnProfileButton() => BeginActivity(ACTIVITY_PROFILE);

    public void OnSettings() => BeginActivity(ACTIVITY_SETTINGS);

    public void OnTestButton()
    {
        foreach (var q in quibControllers)
        {
            q.Identify(true);
        }

        StartRoutine(OnAudioCR(0, 2), "OnAudioCR");
    }

    public void showAlert(string message)
    {
        alert?.SetActive(true);
        alertText?.Invoke(message);
    }

    public void OnCloseAlert() => alert?.SetActive(false);

    /// <summary>
    /// Connection-state changes arrive on whatever thread the plugin used; act on the frame thread.
    /// Those the hub's own actions cause (resets) arrive on the frame thread and meet the re-entrance guard.
    /// </summary>
    private void OnConnectionStateFromAnyThread(BLEConnection bleConn) => Engine.RunOnFrameThread(() => ConnectionStateChange(bleConn));

    public void ConnectionStateChange(BLEConnection bleConn)
    {
        ArgumentNullException.ThrowIfNull(bleConn);
        if (inConnectionStateChange)
        {
            return;
        }

        inConnectionStateChange = true;
        try
        {
            if (bleConn.Connected)
            {
                foreach (var d in devControllers)
                {
                    d.Device?.ping(useAltPing);
                }

                foreach (var q in quibControllers)
                {
                    q.Device?.ping(false);
                }

                Analytics.TrackAction(TrackingAction.MEKAN_CONNECTED, string.Empty);
                MekanLinked(bleConn);
            }
            else if (IsMekanSlot(bleConn) && (mekanSelect is null || !mekanSelect.IsShown))
            {
                MekanLost(bleConn);
            }
        }
        finally
        {
            inConnectionStateChange = false;
        }
    }

    public void ReceiveMessage(PlayMessage pm)
    {
        switch (pm)
        {
            case OpaqueStringMessage s:
                Log.Info(s.str);
                break;
            case OpaqueBinaryMessage b when b.bytes.Length >= 3:
                var from = b.sender?.Name;
                foreach (var d in devControllers)
                {
                    if (d.Name == from)
                    {
                        d.InboundMessage(b.bytes);
                        if (b.bytes[2] == (byte)BLEMessageType.BLEMT_Pong)
                        {
                            StartRoutine(GreetLater(), "GreetLater");
                        }

                        return;
                    }
                }

                // A quib's petting, version, IMU and activity frames are its own controller's.
                foreach (var q in quibControllers)
                {
                    if (q.Name == from)
                    {
                        q.InboundMessage(b.bytes);
                        return;
                    }
                }

                break;
        }
    }

    private void MekanLinked(BLEConnection bleConn)
    {
        var address = bleConn.netConnect;
        if (IsMekanSlot(bleConn) && address.Length > 0)
        {
            // A slot forgets its peer's address as it frees itself, before anyone hears of it.
            mekanAddresses[bleConn.Name] = address;
        }

        if (lostMekan is not null && address == lostMekan)
        {
            // The lost mekan is back while the notice shows: carry on where the user was.
            var place = lostPlace;
            lostMekan = null;
            lostPlace = null;
            disconnectedScreen?.SetActive(false);
            place?.Invoke();
        }
    }

    /// <summary>
    /// Everything closes but the disconnected notice. A known mekan the selection still wanted was
    /// lost against the app's will: the selection waits for it to come back (one it let go stays gone).
    /// </summary>
    private void MekanLost(BLEConnection bleConn)
    {
        // A link that goes down tells more than once; the place is the one before the first.
        var place = lostPlace ?? KeepPlace();
        var address = mekanAddresses.GetValueOrDefault(bleConn.Name, string.Empty);
        var awaitReturn = mekanSelect is not null && address.Length > 0 && mekanSelect.IsKnown(address) && mekanSelect.IsWanted(address);
        ReturnToMainMenu();
        GoToMekanSelect();
        mekanSelect?.SetActive(false);
        disconnectedScreen?.SetActive(true);
        if (awaitReturn && mekanSelect is not null)
        {
            lostMekan = address;
            lostPlace = place;
            mekanSelect.AwaitReturnOf(address);
        }
    }

    /// <summary>True for a slot one of the mekan controllers is bound to; only losing one of those ends the session.</summary>
    private bool IsMekanSlot(BLEConnection bleConn)
    {
        foreach (var d in devControllers)
        {
            if (d.Name is not null && d.Name == bleConn.Name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fades a player out over <paramref name="FadeTime"/> seconds, then stops it at its old volume.</summary>
    public IEnumerable<Wait> FadeMusic(AudioPlayer audioSource, float FadeTime)
    {
        var start = audioSource.Volume;
        while (audioSource.Volume > 0)
        {
            var next = audioSource.Volume - (start * Engine.Clock.DeltaTime / FadeTime);
            if (next <= 0)
            {
                break;
            }

            audioSource.Volume = next;
            yield return Wait.NextFrame;
        }

        audioSource.Stop();
        audioSource.Volume = start;
    }

    private bool AnyMekanConnected => devControllers.Any(d => d.Connected);

    private void BeginMekanActivity(int activity)
    {
        if (!AnyMekanConnected)
        {
            showAlert(mekanNeededMsg);
            return;
        }

        BeginActivity(activity);
    }

    private void BeginActivity(int activity)
    {
        currentActivity = activity;
        OnBeginActivity();
    }

    private void ShowActivity(ScreenObject? root)
    {
        root?.SetActive(true);
        mainMusic.Pause();
    }

    private IEnumerable<Wait> GreetLater()
    {
        yield return Wait.ForSeconds(1);
        InvokeOnAudio();
    }

    private IEnumerable<Wait> Rest()
    {
        if (paused)
        {
            yield break;
        }

        Analytics.TrackTimeAction(TrackingAction.SESSION_TIME, sessionTime, string.Empty);
        paused = true;
        foreach (var d in devControllers)
        {
            d.Device?.setMotor(0, 300, 0, 0, true);
            d.Device?.setMotor(0, 300, 0, 1, true);
        }

        yield return Wait.NextFrame;
        OffLfx(7);
    }

    private void Resume()
    {
        sessionTime = 0;
        paused = false;
    }
}
