/*
 * Stands in for the IP protocol by noting the name of each overridden call, in call order, instead
 * of doing network work.
 */
using MekanCompanion.Core;
using MekanCompanion.Ip;

namespace MekanCompanion.Tests.Core;

/// <summary>A protocol that records what the network manager asks of it.</summary>
internal sealed class FakeProtocol : IPProtocol
{
    public List<string> Calls { get; } = [];

    public List<Connection> Resets { get; } = [];

    public int Count(string call) => Calls.Count(c => c == call);

    public override void init() => Calls.Add("init");

    public override void kill() => Calls.Add("kill");

    public override void takeTime() => Calls.Add("takeTime");

    public override void reset(Connection conn)
    {
        // Resets are noted twice: Calls keeps their place among the other calls, Resets keeps
        // which connection was meant.
        Calls.Add("reset");
        Resets.Add(conn);
    }
}
