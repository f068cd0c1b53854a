/*
 * Unpacks a known or virtual mekan record into the three ids that the built mekan's own SetMekan
 * takes, throwing on null first.
 */
using MekanCompanion.Style;

namespace MekanCompanion.App;

/// <summary>Shows a registry record's mekan on a built mekan.</summary>
public static class RegistryLooks
{
    public static void SetMekan(this BuiltMekan built, MekanSelect.KnownMekanInfo kdi)
    {
        ArgumentNullException.ThrowIfNull(built);
        ArgumentNullException.ThrowIfNull(kdi);
        // Head goes before body here, the reverse of PartsChangeDelegate's order.
        built.SetMekan(kdi.series, kdi.headId, kdi.bodyId);
    }

    public static void SetMekan(this BuiltMekan built, MekanSelect.VirtualMekanInfo vdi)
    {
        ArgumentNullException.ThrowIfNull(built);
        ArgumentNullException.ThrowIfNull(vdi);
        built.SetMekan(vdi.series, vdi.headId, vdi.bodyId);
    }
}
