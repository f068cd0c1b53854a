namespace MekanCompanion.Activities;

/// <summary>What the builder uses of the registry: the virtual mekans the user built, and keeping a new one.</summary>
public interface IMekanRegistry
{
    /// <summary>The parts of every virtual mekan, oldest first.</summary>
    IReadOnlyList<(int Series, int HeadId, int BodyId)> VirtualMekanParts { get; }

    void saveVirtualMekan(int nameId, int series, int headId, int bodyId);
}
