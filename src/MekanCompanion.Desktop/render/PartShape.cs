namespace MekanCompanion.Desktop.Render;

/// <summary>Solid shapes a part model is built of; each fills a unit box around its centre.</summary>
public enum PartShape
{
    Box,
    Sphere,

    /// <summary>Upper half of a sphere, flat side down.</summary>
    Dome,
    Cylinder,

    /// <summary>Tip up.</summary>
    Cone,
}
