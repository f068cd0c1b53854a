using Tmds.DBus.Protocol;

namespace MekanCompanion.BlueZ;

/// <summary>Writes a method call's arguments. By reference: the writer is a struct, and a copy would lose what it wrote.</summary>
internal delegate void BodyWriter(ref MessageWriter writer);
