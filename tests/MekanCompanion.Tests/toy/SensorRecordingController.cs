using System.Numerics;
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Toy;

/// <summary>A mekan controller that keeps the IMU samples it decodes.</summary>
internal sealed class SensorRecordingController(string objectName, string connectionName = "")
    : DevController(objectName, connectionName)
{
    public List<(Vector3 Accel, Quaternion Rot)> Samples { get; } = [];

    public override void gotSensorMessage(Vector3 accel, Quaternion rot)
    {
        Samples.Add((accel, rot));
        base.gotSensorMessage(accel, rot);
    }
}
