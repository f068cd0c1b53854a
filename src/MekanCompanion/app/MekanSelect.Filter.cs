using MekanCompanion.Ble;
using MekanCompanion.Platform;

namespace MekanCompanion.App;

/// <summary>
/// The connection filter. The BLE manager asks it on whatever thread delivered the advert, so it
/// touches the heard and wanted lists only under their locks (wanted first, then heard) and reads
/// the state, the timer and the known list without changing the screen.
/// </summary>
public sealed partial class MekanSelect : IncomingBLEConnectionFilterer
{
    private const int FirstPacklet = 2;
    private const int PackletHeader = 2;

    /// <summary>Lets through our beacon record whose packlets, where four or more bytes remain, are identity packlets.</summary>
    public bool allowPendingConnectionByData(string name, byte[] advertData)
    {
        if (protoState == ConnectionProtocolState.VBEACON_DETECTED)
        {
            return false;
        }

        if (IsCompanionName(name))
        {
            return true;
        }

        if (advertData is null || !VBeacon.HasCompanyId(advertData))
        {
            return false;
        }

        if (advertData.Length <= 5)
        {
            return true;
        }

        var offset = FirstPacklet;
        while (true)
        {
            var type = advertData[offset];
            var length = advertData[offset + 1] & 0x1F;
            if ((type & ~1) != 2)
            {
                return false;
            }

            if (offset + length + 5 >= advertData.Length)
            {
                return true;
            }

            offset += length + PackletHeader;
        }
    }

    /// <summary>
    /// Decides on a device by its UUID: a wanted one always passes; a known one passes while
    /// detecting; otherwise the device is noted as heard, and the pairing ritual takes the one that
    /// fell silent while switched off and was heard again once switched on.
    /// </summary>
    public bool allowPendingConnectionByName(string name, string device_UUID, int RSSI)
    {
        if (protoState == ConnectionProtocolState.VBEACON_DETECTED)
        {
            return false;
        }

        Log.Info("MekanSelect heard " + name + " " + device_UUID + " " + RSSI);
        if (IsCompanionName(name))
        {
            // Quibs join whenever they are heard; the pairing ritual is for mekans only.
            return true;
        }

        lock (wantLock)
        {
            if (wantMekans.Contains(device_UUID))
            {
                stateTimer = 0;
                return true;
            }

            if (!enabled)
            {
                return false;
            }

            if (protoState == ConnectionProtocolState.MEKAN_DETECT && IsKnown(device_UUID))
            {
                ConnectToMekan(device_UUID);
                stateTimer = 0;
                return true;
            }

            lock (foundLock)
            {
                return NoteHeard(device_UUID, RSSI);
            }
        }
    }

    /// <summary>
    /// Marks a mekan to connect to. Asked again for the one already wanted, it lets it go and drops
    /// its link; while another is wanted it changes nothing.
    /// </summary>
    public void ConnectToMekan(string duid)
    {
        lock (wantLock)
        {
            if (wantMekans.Remove(duid))
            {
                foreach (var c in bleConnections)
                {
                    if (c.netConnect == duid)
                    {
                        c.reset();
                    }
                }
            }
            else if (wantMekans.Count == 0)
            {
                wantMekans.Add(duid);
            }
        }
    }

    /// <summary>Acts on a link coming up; on the frame thread.</summary>
    public void ConnectionStateChange(BLEConnection bleConn)
    {
        ArgumentNullException.ThrowIfNull(bleConn);
        if (!bleConn.Connected || IsCompanionSlot(bleConn))
        {
            return;
        }

        if (protoState == ConnectionProtocolState.MEKAN_CONNECT)
        {
            GoToState(ConnectionProtocolState.VBEACON_WATCH, true);
            mainGUI?.ReturnToMainMenu();
        }
        else if (protoState == ConnectionProtocolState.MEKAN_PAIR_WANT_ON)
        {
            GoToState(ConnectionProtocolState.MEKAN_PAIR_CONFIRM, false);
        }
    }

    /// <summary>The manager tells on its own thread; the screen changes on the frame thread, while it still listens.</summary>
    private void OnConnectionStateFromAnyThread(BLEConnection bleConn) => Engine.Post(() =>
    {
        if (listening)
        {
            ConnectionStateChange(bleConn);
        }
    });

    /// <summary>True for an advertised name of a companion toy (a quib), which the selection lets through untouched.</summary>
    public bool IsCompanionName(string? name) => Array.Exists(companionNames, p => NamePattern.Matches(name, p));

    /// <summary>True for a slot that holds companion toys; the selection leaves those links alone.</summary>
    public bool IsCompanionSlot(BLEConnection c) => Array.IndexOf(companionConnectionTypes, c.connectionType) >= 0;

    // Under the found lock: the mekans that fell silent while the user switched one off, the only
    // ones the switch-on may pair. Others heard meanwhile join the heard list, but never vanished.
    private readonly HashSet<string> silentMekans = new(StringComparer.Ordinal);

    /// <summary>True for a mekan of the registry.</summary>
    public bool IsKnown(string duid)
    {
        var key = RecordKey(duid);
        lock (knownMekans)
        {
            foreach (var k in knownMekans)
            {
                if (k.duid == key)
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Under both locks.
    private bool NoteHeard(string duid, int rssi)
    {
        var i = foundMekans.FindIndex(m => m.name == duid);
        if (i < 0)
        {
            // While a mekan is being switched off the list holds the ones still to fall silent;
            // one heard only now was never among them.
            if (foundMekans.Count < MAX_FOUND_MEKANS && protoState != ConnectionProtocolState.MEKAN_PAIR_WANT_OFF)
            {
                foundMekans.Add(new FoundMekanInfo(duid, rssi));
                foundVersion++;
            }

            return false;
        }

        foundMekans[i].RSSI = rssi;
        foundVersion++;
        switch (protoState)
        {
            case ConnectionProtocolState.MEKAN_PAIR_WANT_OFF:
                // Still heard, so still on: not the one being switched off.
                foundMekans.RemoveAt(i);
                return false;
            case ConnectionProtocolState.MEKAN_PAIR_WANT_ON:
                // The first candidate back wins; a second one back later stays unconnected, or
                // the user would confirm one mekan's beep and another would be registered.
                if (!silentMekans.Contains(duid))
                {
                    return false;
                }

                ConnectToMekan(duid);
                if (!wantMekans.Contains(duid))
                {
                    return false;
                }

                stateTimer = 0;
                return true;
            default:
                return false;
        }
    }
}
