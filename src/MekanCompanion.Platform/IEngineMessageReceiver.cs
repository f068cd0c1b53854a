namespace MekanCompanion.Platform;

/// <summary>A screen object that takes engine messages: a text sent to its name and a method name.</summary>
public interface IEngineMessageReceiver
{
    void OnEngineMessage(string method, string text);
}
