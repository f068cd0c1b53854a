namespace MekanCompanion.Playroom;

/// <summary>A playroom device beside the toys, with a power switch and a link to the app.</summary>
public interface IPoweredDevice
{
    string Name { get; }

    bool PoweredOn { get; }

    /// <summary>Whether the app holds a link to it.</summary>
    bool Connected { get; }

    void SwitchOn();

    void SwitchOff();
}
