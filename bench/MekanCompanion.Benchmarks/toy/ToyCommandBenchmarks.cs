/*
 * One ToyDevice is built in Setup over a CopyingConnection, and each benchmark issues a single
 * command on it with fixed arguments. The connection copies the finished packet into its own
 * buffer and reports success, so the figures cover building the packet and handing it over, with
 * no radio involved. Inputs that need an array or some arithmetic are prepared as fields, which
 * keeps their cost out of the measurements.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using MekanCompanion.Platform;
using MekanCompanion.Toy;

namespace MekanCompanion.Benchmarks.Toy;

/// <summary>Each toy command through a transport that copies what it is handed: no allocation per command.</summary>
[MemoryDiagnoser]
public class ToyCommandBenchmarks
{
    private readonly short[] friendParts = [0xABC, 0x123, 0x456, 0x789, 0x0AB, 0xCDE];
    private readonly byte[] guid = new byte[16];
    /// <summary>
    /// The raw components have a length of about 0.949 (the square root of 0.90), so normalising
    /// gives roughly (0.105, 0.738, -0.211, 0.632), a unit quaternion as a rotation needs.
    /// </summary>
    private readonly Quaternion attitude = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, -0.2f, 0.6f));
    private readonly Vector3 accel = new(0.3f, -9.81f, 1.2f);
    private readonly byte[] matchBytes = [0x54, 0x12, 0x32];
    private ToyDevice device = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Logging is measured on its own: with info lines on, the sound and pairing commands build their log text.
        Log.MinimumLevel = LogLevel.Warning;
        // This connection always allows sending, so no command is held back. Its buffer holds 32
        // bytes, and a longer packet would throw.
        device = new ToyDevice { c = new CopyingConnection() };
    }

    [Benchmark]
    public void setLED() => device.setLED(255, 105, 180);

    /// <summary>
    /// The three-argument overload; setMotorLong calls the five-argument one, so the two are
    /// measured separately.
    /// </summary>
    [Benchmark]
    public void setMotorShort() => device.setMotor(200, 300, 1);

    [Benchmark]
    public void setMotorLong() => device.setMotor(160, 300, 2000, 2, true);

    [Benchmark]
    public void stop() => device.stop(true);

    [Benchmark]
    public void enableAccel() => device.enableAccel(50);

    [Benchmark]
    public void playOneAudio() => device.playOneAudio(12, 63);

    [Benchmark]
    public void setAudioVolume() => device.setAudioVolume(40);

    /// <summary>
    /// The flash, fade and crossFade benchmarks pass three values per colour, while their Mono
    /// counterparts pass one per level: here 1 to 6, against 200 and 0 in flashMono.
    /// </summary>
    [Benchmark]
    public void flash() => device.flash(500, 250, 3, 1, 2, 3, 4, 5, 6);

    [Benchmark]
    public void flashMono() => device.flashMono(500, 250, 3, 200, 0);

    [Benchmark]
    public void fade() => device.fade(1000, 10, 20, 30);

    [Benchmark]
    public void fadeMono() => device.fadeMono(1000, 128);

    [Benchmark]
    public void crossFade() => device.crossFade(600, 4, 1, 2, 3, 4, 5, 6);

    [Benchmark]
    public void crossFadeMono() => device.crossFadeMono(600, 4, 200, 10);

    [Benchmark]
    public void effectSeq() => device.effectSeq(7, true);

    [Benchmark]
    public void execSeq() => device.execSeq(7);

    [Benchmark]
    public void wait() => device.wait(1500);

    [Benchmark]
    public void setToyDevResp() => device.setToyDevResp(5, 0x12, 3, 0x202);

    /// <summary>The one command that builds a fresh frame, by design.</summary>
    [Benchmark]
    public void setDeviceResp() => device.setDeviceResp(9, 3, matchBytes);

    [Benchmark]
    public void ping() => device.ping(false);

    [Benchmark]
    public void battery() => device.battery();

    /// <summary>
    /// This overload also takes a 16-byte array; the benchmark below measures the call without one.
    /// </summary>
    [Benchmark]
    public void playPairedWithGuid() => device.playPaired(1, guid);

    [Benchmark]
    public void playPaired() => device.playPaired(1);

    [Benchmark]
    public void batteryMode() => device.batteryMode(true);

    /// <summary>
    /// The same six-element array is passed on every call, so no array is created here.
    /// </summary>
    [Benchmark]
    public void setFriendMessage() => device.setFriendMessage(friendParts);

    [Benchmark]
    public void imuResponse() => device.imuResponse(attitude, accel);

    [Benchmark]
    public void buttonResponse() => device.buttonResponse(true, 3);

    [Benchmark]
    public void voiceCommandResponse() => device.voiceCommandResponse(9);

    [Benchmark]
    public void dPadResponse() => device.dPadResponse(true, 10, 20);
}
