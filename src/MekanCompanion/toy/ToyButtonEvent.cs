namespace MekanCompanion.Toy;

/// <summary>The state byte of a button frame: bit 7 set when pressed, bits 6..0 the button id.</summary>
public readonly record struct ToyButtonEvent(byte State)
{
    public bool Pressed => (State & 0x80) != 0;

    public int Id => State & 0x7F;
}
