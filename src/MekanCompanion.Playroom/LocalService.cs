namespace MekanCompanion.Playroom;

/// <summary>A service the app offers in the peripheral role: the characteristics created before it.</summary>
internal sealed class LocalService(string uuid, List<LocalCharacteristic> characteristics)
{
    public string Uuid { get; } = uuid;

    public List<LocalCharacteristic> Characteristics { get; } = characteristics;

    public bool Is(string otherUuid) => string.Equals(Uuid, otherUuid, StringComparison.OrdinalIgnoreCase);
}
