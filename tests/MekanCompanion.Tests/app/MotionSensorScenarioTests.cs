/*
 * Runs one long scenario in which the app links to a simulated motion sensor, changes its
 * settings, reads it, loses it and finds it again. The steps depend on their order: the rate of 10
 * and the stream choice made midway are the settings expected back after the power cycle.
 */
using MekanCompanion.Core;

namespace MekanCompanion.Tests.App;

/// <summary>The app and the playroom's motion sensor over a real loopback link.</summary>
public sealed class MotionSensorScenarioTests : IDisposable
{
    private readonly AppHarness app = new("t,imu");

    public void Dispose() => app.Dispose();

    [Fact]
    public void TheAppConnectsSetsTheRateReadsTheAnglesMeasuresTheLatencyAndComesBackAfterThePowerIsCycled()
    {
        var sensor = app.Roster.Sensors[0];
        var motion = app.App.Motion;
        app.Run(0.1f);
        app.RunUntilLinked(() => motion.Connected, 5, "the link to the sensor");
        Assert.StartsWith("Connected to 127.0.0.1:" + sensor.Port, motion.State, StringComparison.Ordinal);

        // The app asks for its rate as the link comes up and the sensor follows.
        app.RunUntilLinked(() => sensor.RateHz == 25 && motion.MessagesPerSecond >= 30, 5, "the sensor to stream at 25/s");
        var sent = sensor.PacketsSent;
        app.Run(1);
        // Two streams at 25 a second make about 50 packets in one second.
        Assert.InRange(sensor.PacketsSent - sent, 48, 52);

        sensor.SetOrientation(System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, 0.5f));
        app.RunUntilLinked(() => motion.Attitude is { } a && MathF.Abs(a.roll - 0.5f) < 1e-4f, 5, "the turned attitude");
        Assert.Equal(sensor.Orientation, motion.Attitude!.q);

        app.RunUntilLinked(() => motion.Link!.avgNetLatencyMilliSecs > 0, 5, "a latency sample");

        motion.SetRate(10);
        motion.SetStreams(attitude: true, sensor: false);
        app.RunUntilLinked(() => sensor.RateHz == 10 && !sensor.StreamsSensor, 5, "the new settings");
        motion.StartCalibration();
        app.RunUntilLinked(() => sensor.Calibrating && motion.Texts.Contains("Calibrating, keep me still"), 5, "calibration to start");

        sensor.SwitchOff();
        app.RunUntilLinked(() => motion.State.Contains("trying again in", StringComparison.Ordinal), 5, "the link to drop and wait for its retry");
        Assert.Equal(0, motion.MessagesPerSecond);

        sensor.SwitchOn();
        app.Run(10);
        // Ten seconds after the sensor is back the app is still waiting, so the retry follows its
        // own timer and is not hastened by the sensor's return.
        Assert.False(motion.Connected);
        app.RunUntilLinked(() => motion.Connected, 10, "the link to come back after the retry time");
        app.RunUntilLinked(() => sensor.RateHz == 10 && !sensor.StreamsSensor, 5, "the app's settings again");
    }
}
