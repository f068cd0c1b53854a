using System.Numerics;

namespace MekanCompanion.Playroom;

/// <summary>One raw sample of the motion sensor: °C, g, degrees a second, microtesla, and its clock in 5 ms ticks.</summary>
internal readonly record struct MotionReading(float Temperature, Vector3 Acceleration, Vector3 Gyro, Vector3 Magnetic, uint Time5Ms);
