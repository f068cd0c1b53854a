/*
 * Carries the number that the pm_pong_t answer repeats, so the two can be matched.
 */
using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct pm_ping_t
{
    public byte ref_num;
}
