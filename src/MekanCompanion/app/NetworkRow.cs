namespace MekanCompanion.App;

/// <summary>One IP connection as the Network page shows it, every part already in words.</summary>
public sealed record NetworkRow(
    string Name,
    string Kind,
    string Where,
    string State,
    bool Live,
    string Traffic,
    string? Error,
    IReadOnlyList<string> Recent);
