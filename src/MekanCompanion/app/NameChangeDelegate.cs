namespace MekanCompanion.App;

/// <summary>The name picker's OK: the chosen name (its index and its text), the suffix as typed, the type and the affiliation.</summary>
public delegate void NameChangeDelegate(int nameId, string newName, string suffix, int type, int affiliation);
