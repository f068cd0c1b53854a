using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

/// <summary>Answers a ping with the same reference number.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct pm_pong_t
{
    public byte ref_num;
}
