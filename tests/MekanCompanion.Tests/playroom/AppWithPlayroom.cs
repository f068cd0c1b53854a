using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Platform;
using MekanCompanion.Platform.Ble;
using MekanCompanion.Playroom;
using MekanCompanion.Quib;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Playroom;

/// <summary>
/// The app's network side on a headless host with the playroom behind the simulated BLE plugin:
/// the network manager with a figures node, one mekan slot (names beginning "QMZ") with a mekan
/// controller bound to it and fed its frames as the hub would, and on request a quib slot with its
/// quib controller and an advertised slot for other phones, on a playroom session.
/// </summary>
internal sealed class AppWithPlayroom : PlayroomSession
{
    public AppWithPlayroom(string roster, bool advertise = false, bool quib = false)
        : base(roster)
    {
        Manager = new NetworkManager();
        Figures = new PlayNode { name = "figures", nodeType = NodeType.NODE_FIGURE, autoDispatch = true };
        Manager.playNodes.Add(Figures);
        Slot = new BLEConnection { Name = "mekan", nodeType = NodeType.NODE_FIGURE, wantName = "^QMZ" };
        Manager.bleConnections.Add(Slot);
        if (advertise)
        {
            Advertised = new BLEConnection { Name = "phones", nodeType = NodeType.NODE_FIGURE, mode = BLEProtocol.BLE_MODE.ADVERT_TO };
            Manager.bleConnections.Add(Advertised);
            Figures.msgQ.addDispatchRcvr(Advertised.Name, new Forward(m => FromPhones.Add(m)));
        }

        if (quib)
        {
            QuibSlot = new BLEConnection { Name = "quib", nodeType = NodeType.NODE_FIGURE, wantName = "^QUIB" };
            Manager.bleConnections.Add(QuibSlot);
        }

        Host.Scene.Add(Manager);
        if (QuibSlot is not null)
        {
            var quibController = Host.Scene.Add(new QuibController("quibController", QuibSlot.Name));
            Figures.msgQ.addDispatchRcvr(QuibSlot.Name, new Forward(m =>
            {
                if (m is OpaqueBinaryMessage b)
                {
                    quibController.InboundMessage(b.bytes);
                    QuibSeen?.Invoke(quibController);
                }
            }));
            QuibController = quibController;
        }

        Controller = Host.Scene.Add(new DevController("mekanController", Slot.Name));
        Figures.msgQ.addDispatchRcvr(Slot.Name, new Forward(m =>
        {
            if (m is OpaqueBinaryMessage b)
            {
                Controller.InboundMessage(b.bytes);
            }
        }));
    }

    public NetworkManager Manager { get; }

    public PlayNode Figures { get; }

    public BLEConnection Slot { get; }

    public BLEConnection? Advertised { get; }

    public BLEConnection? QuibSlot { get; }

    public QuibController? QuibController { get; }

    /// <summary>Called after the quib controller took each frame from its quib.</summary>
    public Action<QuibController>? QuibSeen { get; set; }

    public DevController Controller { get; }

    public List<PlayMessage> FromPhones { get; } = [];

    public ToyDevice Device => Controller.Device ?? throw new InvalidOperationException("The mekan controller has not bound yet.");

    private sealed class Forward(Action<PlayMessage> to) : MsgDispatchRcvr
    {
        public void ReceiveMessage(PlayMessage pm) => to(pm);
    }
}
