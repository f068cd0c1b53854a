/*
 * Runs the app's BLE side and mekan controller against simulated toys and checks both ends of each
 * exchange. Each test builds an AppWithPlayroom from a roster text, steps simulated time with
 * Step, Run or RunUntil, and compares the controller or slot with the toy's own state. Nothing
 * crosses the link until time is stepped, so a command is followed by a run before its effect is
 * asserted. Commands go out only after RunUntil has seen the connection.
 */
using MekanCompanion.Ble;
using MekanCompanion.Core;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Playroom;

/// <summary>The app's BLE side and mekan controller against the playroom, through the simulated plugin.</summary>
public sealed class PlayroomScenarioTests
{
    /// <summary>
    /// Upper limit in seconds for a connection to come up; RunUntil ends as soon as its condition
    /// holds, so the usual run is shorter.
    /// </summary>
    private const float CONNECT_WITHIN = 20f;

    /// <summary>
    /// The roster also holds a quib, which has to stay unconnected while the mekan takes the slot.
    /// Connecting alone leaves theCharacter at 0; only the answer to the ping fills it in, and the
    /// series flags are checked after that.
    /// </summary>
    [Theory]
    [InlineData("t", VirtualMekan.CHAR_T6V6, false)]
    [InlineData("kx", VirtualMekan.CHAR_KX9, true)]
    public void TheAppConnectsAMekanAndAPingTellsTheControllerItsSeries(string roster, int character, bool kx)
    {
        using var app = new AppWithPlayroom(roster + ",quib");
        var mekan = app.Roster.Mekans[0];

        app.RunUntil(() => app.Slot.Connected, CONNECT_WITHIN, "the mekan to connect");
        Assert.Equal(mekan.Address, app.Slot.device_UUID);
        Assert.Equal(mekan.DeviceName, app.Slot.deviceName);
        Assert.False(app.Roster.Quibs[0].Connected);
        Assert.Equal(0, app.Controller.theCharacter);

        app.Device.ping(false);
        app.RunUntil(() => app.Controller.theCharacter != 0, 1f, "the device information frame");

        Assert.Equal(character, app.Controller.theCharacter);
        Assert.Equal(kx, app.Controller.IsKX9);
        Assert.Equal(kx, app.Controller.useAltLEDMask);
        // The third field is the only number that differs by series: 5 for the kx row and 7 for
        // the t row.
        Assert.True(app.LogLines.Has("DEVICE INFO: [1,4]," + (kx ? 5 : 7) + ",1," + mekan.DeviceName));
    }

    [Fact]
    public void LongMotorFramesDriveTheMekanAndTurnIt()
    {
        using var app = new AppWithPlayroom("t");
        var mekan = app.Roster.Mekans[0];
        app.RunUntil(() => app.Slot.Connected, CONNECT_WITHIN, "the mekan to connect");
        var start = mekan.Position;
        var heading = mekan.Heading;

        // Forward: both motors at 255 with a 300 ms ramp, in the same frame (a frame between them
        // would start the left wheel first and yaw the mekan a little to the right).
        app.Device.setMotor(255, 300, 0, 0, false);
        app.Device.setMotor(255, 300, 0, 1, false);
        app.Run(1f);

        // Exact equality holds only because both motor commands went out in the same frame and
        // ramp alike; sideways drift is allowed to two decimals.
        Assert.Equal(heading, mekan.Heading);
        Assert.True(mekan.Position.Y - start.Y > 0.3f, "the mekan drove ahead: " + mekan.Position);
        Assert.Equal(start.X, mekan.Position.X, 2);

        // Left: motor 0 ramps from full ahead to full reverse in 0.3 s, then the mekan spins on the
        // spot. Over 0.5 s the wheels differ by 0.7 s' worth of top speed: 2.5 rad to the left.
        app.Device.setMotor(255, 300, 0, 0, true);
        app.Run(0.5f);
        var turned = mekan.Heading;
        // The remainder brings the difference into -π to π, so a heading that wraps during the
        // spin still gives a signed turn. The expected 2.5 rad lies inside that range, and left is
        // positive.
        var left = MathF.IEEERemainder(turned - heading, MathF.Tau);
        // The wheel speed gap grows from 0 to 2 top speeds over 0.3 s, worth 0.3 s of top speed,
        // then stays at 2 for 0.2 s, worth 0.4 s. The total of 0.7 s of travel divided by the
        // track width is the angle.
        Assert.Equal(0.7f * mekan.TopSpeed / mekan.TrackWidth, left, 1);

        app.Device.setMotor(0, 0, 0, 0, false);
        app.Device.setMotor(0, 0, 0, 1, false);
        app.Run(0.2f);
        // Position is sampled after the stop has had 0.2 s to act, so it must then hold exactly.
        // The heading is compared with the value read before the stop command, hence to one
        // decimal only.
        var stopped = mekan.Position;
        app.Run(1f);
        Assert.Equal(stopped, mekan.Position);
        Assert.Equal(turned, mekan.Heading, 1);
    }

    /// <summary>
    /// On a T the mask arrives unchanged, while the KX rows expect its three bits in reverse order:
    /// 1 (001) lights 4 (100), and 6 (110) lights 3 (011).
    /// </summary>
    [Theory]
    [InlineData("t", 1, 1)]
    [InlineData("t", 6, 6)]
    [InlineData("kx", 1, 4)]
    [InlineData("kx", 6, 3)]
    public void ALightMaskCommandLightsTheMasksTheControllerMapped(string roster, byte mask, byte lit)
    {
        using var app = new AppWithPlayroom(roster);
        var mekan = app.Roster.Mekans[0];
        app.RunUntil(() => app.Slot.Connected, CONNECT_WITHIN, "the mekan to connect");
        // Until the ping is answered theCharacter is 0, and MapLEDMask would be asked before the
        // controller knew which series it maps for.
        app.Device.ping(false);
        app.RunUntil(() => app.Controller.theCharacter != 0, 1f, "the device information frame");

        Send(app, 0x48, app.Controller.MapLEDMask(mask));
        app.Step();
        Assert.Equal(lit, mekan.LitMasks);

        // All three bits are set, which reads the same in either bit order, so code 0x49 clears
        // every lit mask on both series.
        Send(app, 0x49, app.Controller.MapLEDMask(7));
        app.Step();
        Assert.Equal(0, mekan.LitMasks);
    }

    [Fact]
    public void SwitchingTheMekanOffFreesItsSlotAndOnAgainItIsFoundAgain()
    {
        using var app = new AppWithPlayroom("t");
        var mekan = app.Roster.Mekans[0];
        app.RunUntil(() => app.Slot.Connected, CONNECT_WITHIN, "the mekan to connect");

        mekan.SwitchOff();
        app.RunUntil(() => !app.Slot.Connected, 1f, "the link to go down");

        Assert.Equal(BLEProtocol.BLE_STATE.CONNECTING, app.Slot.state);
        Assert.Equal(string.Empty, app.Slot.device_UUID);
        Assert.Null(app.Manager.getConnectionQueue(app.Slot));
        // The slot is searching again by now, so three seconds show that a switched-off mekan is
        // not picked up.
        app.Run(3f);
        Assert.False(app.Slot.Connected);

        mekan.SwitchOn();
        app.RunUntil(() => app.Slot.Connected, CONNECT_WITHIN, "the mekan to be found again");

        Assert.Equal(mekan.Address, app.Slot.device_UUID);
        app.Device.ping(false);
        app.RunUntil(() => app.Controller.theCharacter == VirtualMekan.CHAR_T6V6, 1f, "the device information frame");
    }

    [Fact]
    public void AnotherPhoneFindsTheAppsServiceAndWritesToIt()
    {
        using var app = new AppWithPlayroom("phone", advertise: true);
        var phone = app.Roster.Phones[0];

        app.RunUntil(() => phone.Connected, CONNECT_WITHIN, "the phone to connect");
        Assert.Equal(app.Manager.bleProto.advertName, phone.FoundName);

        Assert.True(phone.SendButton(true, 3));
        app.RunUntil(() => app.FromPhones.Count > 0, 1f, "the phone's write");

        var message = Assert.IsType<OpaqueBinaryMessage>(Assert.Single(app.FromPhones));
        // The frame ends in 0x01 0x03, matching the arguments true and 3 given to SendButton.
        Assert.Equal([0x26, 0xB2, 0x80, 0x45, 0x42, 0x01, 0x03], message.bytes);

        // The opposite direction: the app updates the characteristic it advertises, and the
        // connected phone must receive the same bytes after one step.
        Assert.True(app.Manager.bleProto.updateCharacteristicValue([0x22, 0x20, 0x01], app.Advertised));
        app.Step();
        Assert.Equal([0x22, 0x20, 0x01], Assert.Single(phone.Received));
    }

    [Fact]
    public void AQuibStreamsAtTheRateItsControllerAsksAndAFlipReachesTheControllersReading()
    {
        using var app = new AppWithPlayroom("quib,t", quib: true);
        var quib = app.Roster.Quibs[0];
        var controller = app.QuibController!;
        var flipped = false;
        // The flip reading covers a sliding history and can turn false again, so each reading is
        // ORed into flipped and one hit is kept.
        app.QuibSeen = c => flipped |= c.didFlip();
        app.RunUntil(() => app.QuibSlot!.Connected && controller.Connected, CONNECT_WITHIN, "the quib to connect");

        controller.setImuRate(25);
        app.Run(2.5f);
        Assert.Equal(25, quib.AccelRate);
        // The history holds 2 · 25 + 1 = 51 samples. At 25 a second it is full after just over 2
        // s, so the 2.5 s run fills it and the count stays at its cap.
        Assert.Equal(51, controller.shakeHist.Count);
        Assert.False(flipped);

        quib.Perform(QuibGesture.Flip);
        app.RunUntil(() => flipped, 3f, "the controller to see the flip");

        quib.Pet(VirtualQuib.RIGHT_BUTTON);
        app.RunUntil(() => app.LogLines.Has("Button info: 130"), 1f, "the petting");
        controller.setImuRate(0);
        app.Run(0.5f);
        // The half second before this lets the rate of 0 reach the quib; from here on the sample
        // count must not move.
        var sent = quib.SamplesSent;
        app.Run(1f);
        Assert.Equal(sent, quib.SamplesSent);
    }

    /// <summary>
    /// Sends a hand-built eight-byte frame in which only the last two bytes, code and mask, vary.
    /// Connect the slot before calling it.
    /// </summary>
    private static void Send(AppWithPlayroom app, byte code, byte mask) =>
        app.Device.c!.sendPacket([0x27, 0x42, 0x0F, 0x44, 0x44, 0x00, code, mask], 0);
}
