using MekanCompanion.Core;

namespace MekanCompanion.Tests.Core;

/// <summary>A dispatch receiver that keeps what it is handed.</summary>
internal sealed class RecordingReceiver : MsgDispatchRcvr
{
    public List<PlayMessage> Received { get; } = [];

    public void ReceiveMessage(PlayMessage pm) => Received.Add(pm);
}
