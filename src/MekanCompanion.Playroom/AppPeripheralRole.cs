/*
 * Simulates the app's side of a BLE link as the peripheral. Declared characteristics wait in a
 * list until CreateService moves them into a service; once a service exists and advertising is on,
 * UpdateLinks connects the centrals that want it. A connected central acts through its
 * CentralLink, whose queued actions call Write and Subscribe here, while UpdateValue and Tick go
 * out to the centrals. Link and subscriptions live in each central's CentralSlot, and Down is
 * where both are reset. The app hears of events through the outbox.
 */
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Playroom;

/// <summary>
/// The app in the peripheral role, as the simulated radio sees it: the services and characteristics
/// the app offers, whether it advertises, and the virtual centrals that find it. Used only under
/// the plugin's step lock.
/// </summary>
internal sealed class AppPeripheralRole(CallbackOutbox outbox, Action<Action> runOrQueue)
{
    /// <summary>
    /// Find searches published services only, so nothing in here can be written, subscribed to or
    /// updated yet.
    /// </summary>
    private readonly List<LocalCharacteristic> unpublished = [];
    private readonly List<LocalService> services = [];
    private readonly List<CentralSlot> centrals = [];
    private volatile bool advertising;

    public bool Advertising => advertising;

    public string Name { get; set; } = string.Empty;

    public bool HasService => services.Count > 0;

    public void AddCentral(IVirtualCentral central) => centrals.Add(new CentralSlot(central));

    /// <summary>Declares a characteristic of the next service.</summary>
    public void CreateCharacteristic(string uuid, int properties, byte[] value)
    {
        // Declaring a UUID again replaces the waiting declaration, so a service never gets the two
        // side by side.
        unpublished.RemoveAll(c => c.Is(uuid));
        unpublished.Add(new LocalCharacteristic(uuid, properties, value));
    }

    /// <summary>Publishes a service holding the characteristics declared since the last one.</summary>
    public void CreateService(string uuid)
    {
        services.RemoveAll(s => s.Is(uuid));
        // The spread copies the list, so clearing it below leaves the published service's
        // characteristics in place.
        services.Add(new LocalService(uuid, [.. unpublished]));
        unpublished.Clear();
        outbox.Message(BleMessageCodes.SERVICE_ADDED, "ServiceAdded", uuid);
    }

    public void RemoveService(string uuid) => services.RemoveAll(s => s.Is(uuid));

    public void RemoveCharacteristic(string uuid)
    {
        unpublished.RemoveAll(c => c.Is(uuid));
        foreach (var s in services)
        {
            s.Characteristics.RemoveAll(c => c.Is(uuid));
        }
    }

    public void StartAdvertising()
    {
        advertising = true;
        outbox.Message(BleMessageCodes.STARTED_ADVERTISING, BleMessageCodes.TEXT_STARTED_ADVERTISING);
    }

    public void StopAdvertising()
    {
        // A stop while not advertising sends no message. Centrals already linked stay linked,
        // since only UpdateLinks and Shutdown take links down.
        if (advertising)
        {
            advertising = false;
            outbox.Message(BleMessageCodes.STOPPED_ADVERTISING, BleMessageCodes.TEXT_STOPPED_ADVERTISING);
        }
    }

    /// <summary>Sets a characteristic's value and notifies the centrals subscribed to it.</summary>
    public void UpdateValue(string uuid, byte[] value)
    {
        if (Find(uuid) is not { } characteristic)
        {
            outbox.Error("Cannot update characteristic " + uuid + ": not offered");
            return;
        }

        characteristic.Value = value;
        foreach (var slot in centrals)
        {
            if (slot.Link is not null && characteristic.Notifies && slot.Subscriptions.Contains(characteristic.Uuid))
            {
                // Each subscriber gets its own copy, so one that alters the array affects neither
                // the stored value nor the other centrals.
                slot.Central.OnNotified(characteristic.Uuid, (byte[])value.Clone());
            }
        }
    }

    public void Tick(float seconds)
    {
        foreach (var slot in centrals)
        {
            slot.Central.Tick(seconds);
        }
    }

    /// <summary>Lets centrals that asked to leave go, and lets new ones in while the app advertises.</summary>
    public void UpdateLinks()
    {
        // Departures come first and clear the slot's link, so a central that left can be connected
        // again by the loop below in the same call.
        foreach (var slot in centrals)
        {
            if (slot.Link is { LeaveRequested: true })
            {
                Down(slot, report: true);
            }
        }

        if (!advertising || services.Count == 0)
        {
            return;
        }

        // Centrals are offered the service published last. Republishing moves a service to the
        // end: after A, B and A again, the list is B, A and this picks A.
        var service = services[^1].Uuid;
        foreach (var slot in centrals)
        {
            if (slot.Link is null && slot.Central.WantsToConnect(Name, service))
            {
                // The link is stored before OnConnected runs, so a Disconnect requested inside
                // that call is found by the next UpdateLinks.
                slot.Link = new CentralLink(this, slot, runOrQueue);
                outbox.Message(BleMessageCodes.DEBUG, BleMessageCodes.TEXT_CENTRAL_CONNECTED);
                slot.Central.OnConnected(slot.Link);
            }
        }
    }

    /// <summary>The radio goes down: advertising ends and every central loses its link, unreported.</summary>
    public void Shutdown()
    {
        advertising = false;
        foreach (var slot in centrals)
        {
            Down(slot, report: false);
        }
    }

    internal void Write(CentralSlot slot, string characteristic, byte[] data)
    {
        // A write is only passed to the app as Base64 text; the characteristic's stored value
        // stays as it was. A refused write is logged and the app gets no message.
        if (Find(characteristic) is { Writable: true } target)
        {
            outbox.Message(BleMessageCodes.PERIPHERAL_RECEIVED_WRITE_DATA, "PeripheralReceivedWriteData", target.Uuid, Convert.ToBase64String(data));
        }
        else
        {
            Log.Warning("Playroom: " + slot.Central.Address + " wrote to " + characteristic + ", which the app does not let it write");
        }
    }

    internal void Subscribe(CentralSlot slot, string characteristic)
    {
        if (Find(characteristic) is { Notifies: true } target)
        {
            // Keeps the UUID as the app spelled it, which is what UpdateValue looks up. A repeated
            // subscription changes nothing, as this is a set.
            slot.Subscriptions.Add(target.Uuid);
        }
    }

    private LocalCharacteristic? Find(string uuid)
    {
        foreach (var s in services)
        {
            if (s.Characteristics.Find(c => c.Is(uuid)) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void Down(CentralSlot slot, bool report)
    {
        if (slot.Link is not { } link)
        {
            return;
        }

        // Closing the link first turns its still queued writes and subscriptions into no-ops.
        // Subscriptions are cleared so that a later connection starts with none.
        link.Close();
        slot.Link = null;
        slot.Subscriptions.Clear();
        slot.Central.OnDisconnected();
        if (report)
        {
            outbox.Message(BleMessageCodes.DEBUG, BleMessageCodes.TEXT_CENTRAL_DISCONNECTED);
        }
    }
}
