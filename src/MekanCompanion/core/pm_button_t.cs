/*
 * Payload of a button message, overlaid on the other payloads through pm_data_t.button.
 */
using System.Runtime.InteropServices;

namespace MekanCompanion.Core;

[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct pm_button_t
{
    public byte button_id;
    public button_events_t event_id;
}
