namespace MekanCompanion.App;

/// <summary>A motion sensor the app dials on loopback: its name (the link's) and TCP port.</summary>
public sealed record MotionSensorAddress(string Name, int Port);
