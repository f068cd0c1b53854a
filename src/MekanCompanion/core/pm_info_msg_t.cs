using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

/// <summary>What the device is: type, class, software and hardware versions, inputs and outputs.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct pm_info_msg_t
{
    public ushort device_type;
    public ushort device_class;
    public ushort device_sub_class;
    public byte sv_major;
    public byte sv_minor;
    public byte sv_micro;
    public byte hv_major;
    public byte hv_minor;
    public byte inputs_mask;
    public byte outputs_mask;
}
