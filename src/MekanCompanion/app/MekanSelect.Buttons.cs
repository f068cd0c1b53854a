using System.Globalization;
using MekanCompanion.Platform;

namespace MekanCompanion.App;

/// <summary>The actions of the screen's buttons, and the registration of a newly paired mekan.</summary>
public sealed partial class MekanSelect
{
    /// <summary>The birthday's form: a date a person reads at once, with no "," to split a line of the known file.</summary>
    public const string BIRTHDAY_FORMAT = "d MMM yyyy";

    /// <summary>Today's date as a birthday text.</summary>
    public static string BirthdayText(DateTime date) => date.ToString(BIRTHDAY_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>The mode "connect a real mekan": the remote warning, and the location permission scanning needs.</summary>
    public void ModeSelectConnect()
    {
        View.questionPanel.SetActive(false);
        HideModeChoice();
        GoToState(ConnectionProtocolState.REMOTE_WARNING, false);
        if (!Engine.App.HasFineLocationPermission)
        {
            Log.Info("Asking for " + FineLocation);
            askingForPermission = true;
            Engine.App.RequestFineLocationPermission(_ => Engine.Post(PermissionAnswered));
        }
    }

    /// <summary>The mode "build a virtual mekan" (with <paramref name="gotoBAVM"/>): the build activity in place of this screen.</summary>
    public void ModeSelectBAVM(bool gotoBAVM)
    {
        View.questionPanel.SetActive(false);
        HideModeChoice();
        SetActive(!gotoBAVM);
        bavmObject?.SetActive(gotoBAVM);
        mainGUI?.mainMenuButton?.SetActive(true);
        mainGUI?.profileButton?.SetActive(false);
    }

    public void ContinueButton()
    {
        View.questionPanel.SetActive(false);
        switch (protoState)
        {
            case ConnectionProtocolState.REMOTE_WARNING:
                StartDetect();
                break;
            case ConnectionProtocolState.MEKAN_PAIR_WAIT_OFF:
                GoToState(ConnectionProtocolState.MEKAN_PAIR_WANT_OFF, true);
                break;
            case ConnectionProtocolState.MEKAN_PAIR_WAIT_ON:
                GoToState(ConnectionProtocolState.MEKAN_PAIR_WANT_ON, true);
                break;
        }
    }

    public void StartDetect()
    {
        mainGUI?.profileButton?.SetActive(true);
        GoToState(ConnectionProtocolState.VBEACON_DETECT, true);
    }

    public void YesButton()
    {
        switch (protoState)
        {
            case ConnectionProtocolState.MEKAN_PAIR_QUERY:
                GoToState(ConnectionProtocolState.MEKAN_PAIR_WAIT_OFF, false);
                break;
            case ConnectionProtocolState.MEKAN_PAIR_CONFIRM:
                if (bleConnections.Exists(c => c.Connected))
                {
                    MekanNamed();
                }
                else
                {
                    GoToState(ConnectionProtocolState.VBEACON_DETECT_BREAK, false);
                }

                break;
        }
    }

    /// <summary>
    /// No: at the beeping question the connected mekan is not the user's, so its link goes, it is
    /// no longer wanted (detection would otherwise connect to it again, unregistered) and the user
    /// chooses again.
    /// </summary>
    public void NoButton()
    {
        if (protoState != ConnectionProtocolState.MEKAN_PAIR_CONFIRM)
        {
            GoToState(ConnectionProtocolState.VBEACON_DETECT_BREAK, false);
            return;
        }

        lock (wantLock)
        {
            lock (foundLock)
            {
                foundMekans.RemoveAll(m => wantMekans.Contains(m.name));
                foundVersion++;
            }

            wantMekans.Clear();
        }

        ResetConnections(connectedOnly: false);
        GoToState(ConnectionProtocolState.MODE_SELECT, false);
    }

    /// <summary>True while <paramref name="duid"/> is the mekan the screen wants connected.</summary>
    public bool IsWanted(string duid)
    {
        lock (wantLock)
        {
            return wantMekans.Contains(duid);
        }
    }

    /// <summary>
    /// While the hub shows that <paramref name="duid"/> was lost, the screen stays hidden and lets
    /// only that mekan back in, scanning, so it reconnects the moment it is switched on again.
    /// </summary>
    public void AwaitReturnOf(string duid)
    {
        lock (wantLock)
        {
            wantMekans.Clear();
            wantMekans.Add(duid);
        }

        GoToState(ConnectionProtocolState.VBEACON_WATCH, true);
    }

    public void SearchCancel() => GoToState(ConnectionProtocolState.MODE_SELECT, false);

    /// <summary>A beacon the mekans cannot share the air with: warn, stop scanning, drop every link.</summary>
    public void VBeaconFound()
    {
        View.vbeaconWarning.SetActive(true);
        protoState = ConnectionProtocolState.VBEACON_DETECTED;
        bleProto?.enableScanning(false);
        ResetConnections(connectedOnly: true);
    }

    /// <summary>The warning's OK: back to the mode choice.</summary>
    public void VBeaconWarningOk()
    {
        View.vbeaconWarning.SetActive(false);
        GoToState(ConnectionProtocolState.MODE_SELECT, false);
    }

    /// <summary>The privacy button of the mode choice.</summary>
    public void PrivacyButton() => View.privacyAction.Invoke();

    /// <summary>The user confirmed that the connected mekan is the one beeping: register it and open its profile.</summary>
    public void MekanNamed()
    {
        var address = bleConnections.FindLast(c => c.Connected)?.netConnect;
        if (address is null)
        {
            GoToState(ConnectionProtocolState.VBEACON_DETECT_BREAK, false);
            return;
        }

        var duid = Storable(address, "device UUID");

        if (knownMekans.Exists(k => k.duid == duid))
        {
            return;
        }

        var series = mainGUI?.ConnectedToKX9 == true ? KX_SERIES : T_SERIES;
        var birthday = BirthdayText(Engine.WallClock.Now);
        AppendKnown(new KnownMekanInfo(duid, 0, 0, 0, birthday, series, string.Empty, -1, -1));
        saveKnownMekan(duid, 0, 0, 0, birthday, series, string.Empty, -1, -1);

        GoToState(ConnectionProtocolState.VBEACON_WATCH, true);
        if (mainGUI is { } hub)
        {
            hub.ReturnToMainMenu();
            hub.currentActivity = OndrelGUI.ACTIVITY_PROFILE;
            hub.OnBeginActivity();
        }
    }

    private void PermissionAnswered()
    {
        if (!askingForPermission)
        {
            return;
        }

        if (!Engine.App.HasFineLocationPermission)
        {
            GoToState(ConnectionProtocolState.MODE_SELECT, false);
        }

        askingForPermission = false;
    }
}
