namespace MekanCompanion.Style;

/// <summary>A menu button whose picture the hub swaps by name.</summary>
public interface IPictureSwitch
{
    void SetPicture(string? sprite);
}
