using MekanCompanion.Core;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Toy;

/// <summary>
/// Commands patch shared templates in place, so a transport must copy or send the bytes before its
/// send returns. This tells whether what went out through a connection survives the next command.
/// </summary>
internal static class SharedTemplateCheck
{
    public static bool SentFramesSurviveTheNextCommand(Connection conn, Func<IReadOnlyList<byte[]>> wentOut)
    {
        var device = new ToyDevice { c = conn };
        var first = wentOut().Count;
        device.setLED(1, 2, 3);
        device.setLED(4, 5, 6);
        var frames = wentOut();
        return frames.Count == first + 2
            && Convert.ToHexString(frames[first]) == "2742034400010203"
            && Convert.ToHexString(frames[first + 1]) == "2742034400040506";
    }
}
