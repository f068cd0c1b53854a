namespace MekanCompanion.Playroom;

/// <summary>What the app asked of the motion sensor: a ping, calibration, message settings, or a line of text.</summary>
internal readonly record struct MotionCommand(MotionCommandKind Kind, byte RateCode = 0, byte Flags = 0, bool Permanent = false, string? Text = null);
