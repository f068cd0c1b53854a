/*
 * Pins the byte layout of the packed device messages, field by field, against hand-written hex. A
 * pm_message_t is 18 bytes: a two-byte type, then 16 bytes that the per-type structures share.
 * Layouts pairs messages with their wire form for the main theory, and the other tests cover field
 * reads, sizes, short and long input, and buffer limits. pm_imu_stream_t_banged is a separate
 * 16-byte packet with no type in front.
 */
using System.Runtime.CompilerServices;
using MekanCompanion.Core;

namespace MekanCompanion.Tests.Core;

public sealed class PackedMessageTests
{
    /// <summary>
    /// Spaces only group the digits by field and are stripped before parsing. An odd digit count or
    /// a stray character makes FromHexString throw.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", string.Empty, StringComparison.Ordinal));

    /// <summary>
    /// Sets only the type and leaves the 16 data bytes zero, so unused bytes in the expected hex
    /// are zeros. Fill only the data member that belongs to the type, since the members overlap.
    /// </summary>
    private static pm_message_t Of(message_types_t type) => new() { message_type = type };

    /// <summary>
    /// Neighbouring fields mostly get different values, so a swapped field or byte order changes
    /// the hex. For example 0x0304 must appear as 0403, 1000 (0x03E8) as E803, -1 as FFFF and -2 as
    /// FEFF.
    /// </summary>
    public static TheoryData<string, pm_message_t, string> Layouts()
    {
        var stream = Of(message_types_t.PM_IMU_STREAM_MSG);
        stream.data.imu_stream = new pm_imu_stream_t
        {
            status = 1, time_stamp = 2, quat_x = 0x0304, quat_y = -1, quat_z = 0x0506, quat_w = 1000,
            accel_x = 0x0708, accel_y = 0x090A, accel_z = -2,
        };
        var info = Of(message_types_t.PM_INFO_MSG);
        info.data.info_msg = new pm_info_msg_t
        {
            device_type = 0x0102, device_class = 0x0304, device_sub_class = 0x0506, sv_major = 7, sv_minor = 8,
            sv_micro = 9, hv_major = 10, hv_minor = 11, inputs_mask = 12, outputs_mask = 13,
        };
        var haptic = Of(message_types_t.PM_HAPTIC_FX);
        haptic.data.haptic_fx = new pm_haptic_fx_t
        {
            effect_id = motor_fx_types_t.MOTOR_FX_ADSR, motor_id = 1, duration = 0x0203, intensity = 4,
            durationD = 0x0506, intensityD = 7, durationS = 0x0809, durationR = 0x0A0B, intensityR = 12,
        };
        // The two mask flags combine into the single byte 05, after the three colour bytes. This
        // structure uses 15 of the 16 bytes, so one zero byte is left at the end.
        var light = Of(message_types_t.PM_LIGHT_FX);
        light.data.light_fx = new pm_light_fx_t
        {
            effect_id = led_fx_types_t.LED_FX_PULSE_MONO, r1 = 1, g1 = 2, b1 = 3,
            led_mask = led_mask_t.LED_RGB_1 | led_mask_t.LED_MONO_G, layer = 6, duration = 0x0708, rate = 9,
            frequency = 10, range = 11, r2 = 12, g2 = 13, b2 = 14, inverted = 15,
        };
        var button = Of(message_types_t.PM_BUTTON);
        button.data.button = new pm_button_t { button_id = 5, event_id = button_events_t.BUTTON_UP };
        var ping = Of(message_types_t.PM_PING);
        ping.data.ping.ref_num = 0x2A;
        var pong = Of(message_types_t.PM_PONG);
        pong.data.pong.ref_num = 0x2B;

        // Each wire string starts with the type, low byte first, and is filled up with zeros to 18
        // bytes. In the first row 18750 is 0x493E, written as 3E490000; a calibration command
        // without an argument writes 0 in the second byte.
        return new()
        {
            { "stream request", pm_message_t.StreamRequest(18750, 0), "0700 3E490000 00 0000000000000000000000" },
            { "stream request with gestures", pm_message_t.StreamRequest(0x01020304, 0x81), "0700 04030201 81 0000000000000000000000" },
            { "calibration check", pm_message_t.CalibrateCommand(imu_calibrate_cmds_t.IMU_CAL_CHECK), "1000 0000 0000000000000000000000000000" },
            { "accelerometer calibration", pm_message_t.CalibrateCommand(imu_calibrate_cmds_t.IMU_ACC_CAL, 7), "1000 0307 0000000000000000000000000000" },
            { "magnetometer calibration", pm_message_t.CalibrateCommand(imu_calibrate_cmds_t.IMU_MAG_CAL_START), "1000 0200 0000000000000000000000000000" },
            { "stream sample", stream, "0800 01 02 0403 FFFF 0605 E803 0807 0A09 FEFF" },
            { "device info", info, "0C00 0201 0403 0605 07 08 09 0A 0B 0C 0D 000000" },
            { "haptic effect", haptic, "0D00 03 01 0302 04 0605 07 0908 0B0A 0C 000000" },
            { "light effect", light, "0E00 08 01 02 03 05 06 0807 09 0A 0B 0C 0D 0E 0F 00" },
            { "button", button, "0F00 0502 0000000000000000000000000000" },
            { "ping", ping, "0900 2A 000000000000000000000000000000" },
            { "pong", pong, "0A00 2B 000000000000000000000000000000" },
            { "info request", Of(message_types_t.PM_INFO_REQ), "0B00 00000000000000000000000000000000" },
        };
    }

    /// <summary>
    /// Compares writing first, then reads the same bytes and writes them again, which shows that
    /// reading loses none of the 18 bytes, including the unused tail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void MessagesAreLaidOutPackedAndLittleEndian(string what, pm_message_t message, string wire)
    {
        var bytes = Hex(wire);
        // Catches a mistyped row here, before it can look like a layout error.
        Assert.Equal(pm_message_t.SIZE, bytes.Length);
        Assert.Equal(bytes, message.ToBytes());
        Assert.Equal(bytes, pm_message_t.FromBytes(bytes).ToBytes());
        _ = what; // Names the row in the test list.
    }

    /// <summary>
    /// The sizes prove there is no padding. The request holds a four-byte number and one more byte,
    /// and takes 5 bytes where default alignment would round it up to 8.
    /// </summary>
    [Fact]
    public void TheStructuresHaveTheirWireSizes()
    {
        Assert.Equal(
            [18, 16, 16, 5, 2, 2, 1, 1, 13, 13, 15, 16],
            [
                Unsafe.SizeOf<pm_message_t>(), Unsafe.SizeOf<pm_data_t>(), Unsafe.SizeOf<pm_imu_stream_t>(),
                Unsafe.SizeOf<pm_imu_request_t>(), Unsafe.SizeOf<pm_imu_calibrate_t>(), Unsafe.SizeOf<pm_button_t>(),
                Unsafe.SizeOf<pm_ping_t>(), Unsafe.SizeOf<pm_pong_t>(), Unsafe.SizeOf<pm_info_msg_t>(),
                Unsafe.SizeOf<pm_haptic_fx_t>(), Unsafe.SizeOf<pm_light_fx_t>(), Unsafe.SizeOf<pm_imu_stream_t_banged>(),
            ]);
    }

    /// <summary>
    /// Reads the fields by name, because a round trip alone would also pass if two fields were
    /// swapped in both directions.
    /// </summary>
    [Fact]
    public void AButtonPacketReadsAsItsFields()
    {
        var m = pm_message_t.FromBytes(Hex("0F00 0502 0000000000000000000000000000"));

        Assert.Equal(message_types_t.PM_BUTTON, m.message_type);
        Assert.Equal(5, m.data.button.button_id);
        Assert.Equal(button_events_t.BUTTON_UP, m.data.button.event_id);
    }

    /// <summary>
    /// The wire holds quaternion parts in thousandths, so E803 is 1000 and stands for 1. The caller
    /// divides by 1000 and passes w first, although w comes last in the packet.
    /// </summary>
    [Fact]
    public void AStreamSampleOfTheIdentityReadsAsTheIdentity()
    {
        var m = pm_message_t.FromBytes(Hex("0800 00 00 0000 0000 0000 E803 0000 0000 E803"));

        var s = m.data.imu_stream;
        Assert.Equal((0, 0, 0, 1000), (s.quat_x, s.quat_y, s.quat_z, s.quat_w));
        Assert.Equal(1000, s.accel_z);
        Assert.Equal(System.Numerics.Vector3.Zero, NetUtil.calcEulersFromQuat(s.quat_w / 1000f, s.quat_x / 1000f, s.quat_y / 1000f, s.quat_z / 1000f));
    }

    /// <summary>
    /// Missing bytes are filled one at a time, not by whole field: the packet ending in 06 cuts a
    /// two-byte value in half, and it reads as 0600, which is 6. In the last row the three extra
    /// bytes are ignored.
    /// </summary>
    [Theory]
    [InlineData("", "000000000000000000000000000000000000")]
    [InlineData("0F", "0F0000000000000000000000000000000000")]
    [InlineData("0F0005", "0F0005000000000000000000000000000000")]
    [InlineData("0800 01 02 0403 FFFF 06", "0800 01 02 0403 FFFF 0600 0000 0000 0000 0000")]
    [InlineData("0F00 0502 0000000000000000000000000000 AABBCC", "0F00 0502 0000000000000000000000000000")]
    public void AShortPacketReadsItsMissingBytesAsZeroAndALongOneOnlyItsFirstEighteen(string packet, string read) =>
        Assert.Equal(Hex(read), pm_message_t.FromBytes(Hex(packet)).ToBytes());

    /// <summary>
    /// Only 3 of the 40 bytes are passed in and the rest are 0xEE, so a read past the end of the
    /// span would show up as EE where zeros are expected.
    /// </summary>
    [Fact]
    public void NothingBeyondTheGivenBytesIsRead()
    {
        var buffer = Enumerable.Repeat((byte)0xEE, 40).ToArray();
        buffer[0] = 0x0F;
        buffer[1] = 0x00;
        buffer[2] = 0x05;

        var m = pm_message_t.FromBytes(buffer.AsSpan(0, 3));
        var banged = pm_imu_stream_t_banged.FromBytes(buffer.AsSpan(0, 3));

        Assert.Equal(Hex("0F0005000000000000000000000000000000"), m.ToBytes());
        Assert.Equal(Hex("0F0005000000000000000000000000000000")[..16], banged.ToBytes());
    }

    /// <summary>
    /// The two trailing EE bytes must survive, so exactly 18 are written. The refused buffers are
    /// one byte short of each size: 17 for 18 and 15 for 16.
    /// </summary>
    [Fact]
    public void WritingFillsExactlyTheWireSizeAndRefusesTooSmallABuffer()
    {
        var buffer = Enumerable.Repeat((byte)0xEE, 20).ToArray();
        pm_message_t.StreamRequest(18750, 0).WriteTo(buffer);

        Assert.Equal(Hex("0700 3E490000 00 0000000000000000000000 EEEE"), buffer);
        Assert.Throws<ArgumentException>(() => pm_message_t.StreamRequest(1, 0).WriteTo(new byte[17]));
        Assert.Throws<ArgumentException>(() => default(pm_imu_stream_t_banged).WriteTo(new byte[15]));
    }

    /// <summary>
    /// There is no time stamp after the status, so quat_x starts at offset 1 instead of 2, and the
    /// byte this frees at the end carries bang.
    /// </summary>
    [Fact]
    public void TheBangedStreamPacketIsShiftedByOneWithATrailingFlag()
    {
        var wire = Hex("01 0403 FFFF 0605 E803 0807 0A09 FEFF 7F");
        var p = pm_imu_stream_t_banged.FromBytes(wire);

        Assert.Equal(1, p.status);
        Assert.Equal((0x0304, -1, 0x0506, 1000), (p.quat_x, p.quat_y, p.quat_z, p.quat_w));
        Assert.Equal((0x0708, 0x090A, -2), (p.accel_x, p.accel_y, p.accel_z));
        Assert.Equal(0x7F, p.bang);
        Assert.Equal(wire, p.ToBytes());
    }

    /// <summary>
    /// The packet ends inside quat_y. FF becomes its low byte and the high byte is zero, so it
    /// reads as 255 and not as -1.
    /// </summary>
    [Fact]
    public void AShortBangedPacketReadsItsMissingBytesAsZero()
    {
        var p = pm_imu_stream_t_banged.FromBytes(Hex("01 0403 FF"));

        Assert.Equal((1, 0x0304, 0x00FF, 0), (p.status, p.quat_x, p.quat_y, p.quat_w));
        Assert.Equal(0, p.bang);
    }
}
