using System.Collections.Concurrent;

namespace MekanCompanion.Ble;

/// <summary>
/// Upper-cased characteristic UUID to the service it was first reported under, kept while a
/// peripheral that reported it is still around: a peer's reports are forgotten when its link
/// ends, so a long run with many peers does not keep every characteristic it ever heard of.
/// </summary>
internal sealed class CharacteristicMap
{
    private readonly ConcurrentDictionary<string, string> services = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> byDevice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> reporters = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>Characteristic to service; readers need no lock.</summary>
    public IReadOnlyDictionary<string, string> Services => services;

    /// <summary>Notes that <paramref name="device"/> reported the (upper-cased) characteristic under <paramref name="service"/>.</summary>
    public void Record(string device, string service, string characteristic)
    {
        lock (gate)
        {
            if (!byDevice.TryGetValue(device, out var mine))
            {
                mine = new HashSet<string>(StringComparer.Ordinal);
                byDevice[device] = mine;
            }

            if (!mine.Add(characteristic))
            {
                return;
            }

            reporters[characteristic] = reporters.GetValueOrDefault(characteristic) + 1;
            services.TryAdd(characteristic, service);
        }
    }

    /// <summary>The link to <paramref name="device"/> ended: what only it reported is forgotten.</summary>
    public void Forget(string device)
    {
        lock (gate)
        {
            if (!byDevice.Remove(device, out var mine))
            {
                return;
            }

            foreach (var c in mine)
            {
                var left = reporters[c] - 1;
                if (left > 0)
                {
                    reporters[c] = left;
                }
                else
                {
                    reporters.Remove(c);
                    services.TryRemove(c, out _);
                }
            }
        }
    }
}
