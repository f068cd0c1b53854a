/*
 * Pairs a name with an action on a ToyDevice and the exact bytes that action must put on the
 * connection. ToyDeviceTests feeds the names to a theory, looks the case up again, runs it and
 * compares the recorded frames with the list. Frames are whole packets: the low five bits of the
 * first byte count the bytes after it, so 27 opens an eight-byte frame. Cases run in one process
 * on templates that keep their last bytes, so a case must not rely on what an earlier one left
 * behind.
 */
using MekanCompanion.Toy;

namespace MekanCompanion.Tests.Toy;

/// <summary>Each command with the frames (hex) it must send, in order; an empty list means it is refused.</summary>
internal static class ToyCommandCases
{
    /// <summary>
    /// Sixteen different values, 0 to 15, so a byte that is lost or moved shows up in the pairing
    /// frame.
    /// </summary>
    private static readonly byte[] Guid16 = [.. Enumerable.Range(0, 16).Select(i => (byte)i)];

    /// <summary>
    /// The keys are also written out in the refusal test of ToyDeviceTests, so renaming a refused
    /// case means changing it there too. Entries are set through the indexer, so a repeated name
    /// replaces the earlier case without an error. An action may run several commands; their frames
    /// are then listed in sending order, as with stop(true), which sends motor, LED and
    /// accelerometer frames. An empty list demands that nothing at all is sent, and not merely that
    /// an error is logged.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (Action<ToyDevice> Run, string[] Frames)> All =
        new Dictionary<string, (Action<ToyDevice>, string[])>
        {
            // Numbers are cut to their field, high byte first: 300 is 0x12C and leaves 2C in a
            // colour byte, and 70000 is 0x11170 and leaves 1170 in sixteen bits. The two volume
            // commands differ: playOneAudio keeps the low six bits, so 64 becomes 0, while
            // setAudioVolume clamps, so 200 becomes 63 and is sent as 7F, which is 0x40 plus 63.
            // Friend message parts take twelve bits each, two to three bytes, so ABC and 123 give
            // ABC123. Commands that patch only part of a template are preceded by one that fills
            // it.
            ["rgb"] = (d => d.setLED(1, 2, 3), ["2742034400010203"]),
            ["rgb low bytes"] = (d => d.setLED(300, -1, 0x1FF), ["27420344002CFFFF"]),
            ["rgb then single value keeps green and blue"] = (d => { d.setLED(1, 2, 3); d.setLED(9); }, ["2742034400010203", "2742034400090203"]),
            ["motor strength only drives motor 0"] = (d => d.setMotor(200), ["2742054400C80000"]),
            ["motor short"] = (d => d.setMotor(100, 0x1234, 1), ["2742054401641234"]),
            ["motor short ramp low 16 bits"] = (d => d.setMotor(1, 70000, 2), ["2742054402011170"]),
            ["motor long reverse"] = (d => d.setMotor(160, 300, 0, 2, true), ["2942054682A0012C0000"]),
            ["motor long forward with kill"] = (d => d.setMotor(255, 0, 2000, 1, false), ["2942054601FF000007D0"]),
            ["stop keeps the accelerometer"] = (d => d.stop(false), ["2742054400000000", "2742034400000000"]),
            ["stop with the accelerometer"] = (d => d.stop(true), ["2742054400000000", "2742034400000000", "2442204100"]),
            ["accel rate 0 sends only the rate"] = (d => d.enableAccel(0), ["2442204100"]),
            ["accel rate 10 observes first"] = (d => d.enableAccel(10), ["22A021", "244220410A"]),
            ["accel on is rate 50"] = (d => d.enableAccel(true), ["22A021", "2442204132"]),
            ["accel off is rate 0"] = (d => d.enableAccel(false), ["2442204100"]),
            ["play"] = (d => d.playOneAudio(7, 63), ["294206463F0000000007"]),
            ["play volume 64 is 0"] = (d => d.playOneAudio(5, 64), ["29420646000000000005"]),
            ["play volume keeps six bits"] = (d => d.playOneAudio(9, 0xFF), ["294206463F0000000009"]),
            ["volume clamps at 63"] = (d => d.setAudioVolume(200), ["264206437F0000"]),
            ["volume"] = (d => d.setAudioVolume(10), ["264206434A0000"]),
            ["flash"] = (d => d.flash(500, 250, 3, 1, 2, 3, 4, 5, 6), ["3042044D050001F400FA03010203040506"]),
            ["flash mono"] = (d => d.flashMono(100, 200, 2, 9, 8), ["2C4204490200006400C8020908"]),
            ["fade"] = (d => d.fade(1000, 10, 20, 30), ["2A420447040003E80A141E"]),
            ["fade mono"] = (d => d.fadeMono(258, 7), ["284204450100010207"]),
            ["cross fade"] = (d => d.crossFade(600, 4, 1, 2, 3, 4, 5, 6), ["2E42044B0600025804010203040506"]),
            ["cross fade mono"] = (d => d.crossFadeMono(300, 5, 200, 100), ["2A4204470300012C05C864"]),
            ["sequence start"] = (d => d.effectSeq(7, true), ["25420C420700"]),
            ["sequence stop"] = (d => d.effectSeq(7, false), ["25420C420701"]),
            ["sequence execute"] = (d => d.execSeq(7), ["25420C420702"]),
            ["sequence id 0 refused"] = (d => { d.effectSeq(0, true); d.effectSeq(0, false); d.execSeq(0); }, []),
            ["wait"] = (d => d.wait(1500), ["25420D4205DC"]),
            ["wait low 16 bits"] = (d => d.wait(70000), ["25420D421170"]),
            ["toy device response"] = (d => d.setToyDevResp(5, 0x12, 3, 0x202), ["29423046050354123202"]),
            ["toy device response ids 1 and 63"] = (d => { d.setToyDevResp(1, 0, 0, 0x201); d.setToyDevResp(63, 0xFF, 0xF, 0xFFF); }, ["29423046010354000201", "294230463F0354FFFFFF"]),
            ["toy device response ids 0 and 64 refused"] = (d => { d.setToyDevResp(0, 1, 1, 1); d.setToyDevResp(64, 1, 1, 1); }, []),
            ["device response without match bytes"] = (d => d.setDeviceResp(9, 1, []), ["254230420901"]),
            ["device response with 7 match bytes"] = (d => d.setDeviceResp(2, 3, [1, 2, 3, 4, 5, 6, 7]), ["2C423049020301020304050607"]),
            ["device response with 8 match bytes refused"] = (d => d.setDeviceResp(2, 3, new byte[8]), []),
            ["device response without a match array refused"] = (d => d.setDeviceResp(2, 3, null), []),
            ["ping"] = (d => d.ping(false), ["222001"]),
            ["alternative ping"] = (d => d.ping(true), ["22200E"]),
            ["battery"] = (d => d.battery(), ["22A041"]),
            ["attachment"] = (d => d.attachment(), ["22A042"]),
            ["upload"] = (d => d.uploadRequest(), ["22A048"]),
            ["pairing with flags"] = (d => d.playPaired(3, Guid16), ["33425B50" + "000102030405060708090A0B0C0D0E0F"]),
            ["pairing with a short guid refused"] = (d => { d.playPaired(0, new byte[15]); d.playPaired(0, null); }, []),
            ["control"] = (d => d.sendControlMessage(7), ["254298420007"]),
            ["soft reboot"] = (d => d.softReboot(), ["254298420001"]),
            ["battery mode enter"] = (d => d.batteryMode(true), ["254298420002"]),
            ["battery mode leave"] = (d => d.batteryMode(false), ["254298420003"]),
            ["flash test"] = (d => d.flashTest(), ["254298420004"]),
            ["friend message"] = (d => d.setFriendMessage([0xABC, 0x123]), ["2C425049ABC123000000000000"]),
            ["friend message of eight parts packs six"] = (d => d.setFriendMessage([0x111, 0x222, 0x333, 0x444, 0x555, 0x666, 0x777, 0x888]), ["2C425049111222333444555666"]),
            ["friend message clears the last one"] = (d => { d.setFriendMessage([0x111, 0x222, 0x333]); d.setFriendMessage([0xABC]); }, ["2C425049111222333000000000", "2C425049ABC000000000000000"]),
            ["friend message keeps 12 bits"] = (d => d.setFriendMessage([-1, 0x7123]), ["2C425049FFF123000000000000"]),
            ["friend message of no parts"] = (d => d.setFriendMessage([]), ["2C425049000000000000000000"]),
            ["imu response"] = (d => d.imuResponse(System.Numerics.Quaternion.Identity, new(-9.81f, 0, 9.81f)), ["30B221454CF00000001000000000000000"]),
            ["button response"] = (d => { d.buttonResponse(true, 4); d.buttonResponse(false, 2); }, ["26B28045420104", "26B28045420002"]),
            ["voice command response"] = (d => d.voiceCommandResponse(9), ["26B2A045420109"]),
            ["d-pad response"] = (d => { d.dPadResponse(true, 10, 20); d.dPadResponse(false, 0, 255); }, ["27B2A84543010A14", "27B2A845430000FF"]),
        };

    /// <summary>
    /// Hands out the keys alone, so the theory's argument is a plain string and the test finds the
    /// action and frames through All.
    /// </summary>
    public static TheoryData<string> Names => new(All.Keys);
}
