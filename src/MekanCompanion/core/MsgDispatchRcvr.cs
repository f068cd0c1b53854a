namespace MekanCompanion.Core;

/// <summary>Takes the messages a queue dispatches for the connections it is registered for.</summary>
public interface MsgDispatchRcvr
{
    /// <summary>Called on the dispatching thread with every message of the registered connection, whatever its kind.</summary>
    void ReceiveMessage(PlayMessage pm);
}
