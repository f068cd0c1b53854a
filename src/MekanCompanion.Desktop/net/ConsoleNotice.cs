using MekanCompanion.App.Scripting;
using MekanCompanion.Core;

namespace MekanCompanion.Desktop.Net;

/// <summary>Tells the user once where the toy console listens, as soon as the network has started, or why it could not.</summary>
/// <param name="told">True where there is nothing to tell (the gallery has no network).</param>
internal sealed class ConsoleNotice(bool told)
{
    /// <summary>Call after every frame; it speaks once.</summary>
    public void AfterFrame()
    {
        if (told)
        {
            return;
        }

        told = true;
        var manager = NetworkManager.instance;
        if (!manager.textConnections.Any(c => c is ConsoleConnection))
        {
            return;
        }

        var ip = manager.ipProto;
        Console.Error.WriteLine(ip.listenEndPoint is { } at
            ? "Toy console on " + at + ": try nc " + at.Address + " " + at.Port + " and type help"
            : "No toy console: " + (ip.startError ?? "the network did not start"));
    }
}
