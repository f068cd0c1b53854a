using System.Numerics;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Playroom;

namespace MekanCompanion.Desktop.Panel;

/// <summary>
/// A motion sensor's picture as a handle: dragging it turns the sensor as a hand would, across
/// about the up axis, up and down about the side axis. The sensor then holds that orientation
/// until it is switched off and on.
/// </summary>
public sealed class TurnHandle : UiControl
{
    /// <summary>Radians the sensor turns per canvas unit it is dragged.</summary>
    public const float TURN_PER_UNIT = 0.03f;

    private Vector2 from;

    public TurnHandle(VirtualMotionSensor sensor)
        : base("Turn")
    {
        ArgumentNullException.ThrowIfNull(sensor);
        Sensor = sensor;
        Pivot = AnchorMin = AnchorMax = Vector2.Zero;
        AnchoredPosition = new(6, 6);
        SizeDelta = new(32, 32);
    }

    public VirtualMotionSensor Sensor { get; }

    protected override void OnPointerDown(Vector2 canvasPoint) => from = canvasPoint;

    protected override void OnPointerDrag(Vector2 canvasPoint)
    {
        var d = canvasPoint - from;
        from = canvasPoint;
        if (d != Vector2.Zero)
        {
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, d.X * TURN_PER_UNIT)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitY, d.Y * TURN_PER_UNIT);
            Sensor.SetOrientation(spin * Sensor.Orientation);
        }
    }
}
