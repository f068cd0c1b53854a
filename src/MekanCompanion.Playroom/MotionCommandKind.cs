/*
 * Tells which MotionCommand fields carry data: only Settings and Text fill any.
 */
namespace MekanCompanion.Playroom;

internal enum MotionCommandKind
{
    Ping,
    StartCalibration,
    StopCalibration,
    Settings,
    Text,
}
