using MekanCompanion.Ble;
using MekanCompanion.Platform.Ble;

namespace MekanCompanion.Tests.Ble;

public sealed class VBeaconTests
{
    private const byte Lo = BleContract.VBEACON_COMPANY_ID & 0xFF;
    private const byte Hi = BleContract.VBEACON_COMPANY_ID >> 8;

    public static TheoryData<byte[], bool, string, bool, bool> Records => new()
    {
        // One identity packlet: character Q, A 5 with the owned bit, B 3, C 300.
        { [Lo, Hi, 0x03, 0x04, 0x51, 0x85, 0x07, 0x2C], true, "-Q-5-3-300", true, false },
        { [Lo, Hi, 0x03, 0x04, 0xD1, 0x85, 0x07, 0x2C], true, "-Q-5-3-300", true, true },
        { [Lo, Hi, 0x02, 0x04, 0x30, 0x00, 0x00, 0x00], true, "-0-0-0-0", false, false },
        { [Lo, Hi, 0x03, 0x04, 0x7A, 0x7F, 0x1F, 0xFF], true, "-z-127-15-511", false, false },

        // Bits 5-7 of the length byte are not read.
        { [Lo, Hi, 0x03, 0xE4, 0x51, 0x05, 0x07, 0x2C], true, "-Q-5-3-300", false, false },

        // A location packlet first; the identity packlet follows it.
        { [Lo, Hi, 0x01, 0x02, 0xAA, 0xBB, 0x03, 0x04, 0x41, 0x01, 0x02, 0x03], true, "-A-1-1-3", false, false },

        // Only a location packlet.
        { [Lo, Hi, 0x01, 0x04, 0x51, 0x85, 0x07, 0x2C], false, "", false, false },

        // Character bytes just outside '0'..'z' are skipped; nothing follows.
        { [Lo, Hi, 0x03, 0x04, 0x2F, 0x05, 0x07, 0x2C], false, "", false, false },
        { [Lo, Hi, 0x03, 0x04, 0x7B, 0x05, 0x07, 0x2C], false, "", false, false },

        // A skipped packlet, then a good one.
        { [Lo, Hi, 0x03, 0x04, 0x7B, 0x05, 0x07, 0x2C, 0x03, 0x04, 0x51, 0x05, 0x07, 0x2C], true, "-Q-5-3-300", false, false },

        // Too short a body, or a body that runs past the end.
        { [Lo, Hi, 0x03, 0x03, 0x51, 0x05, 0x07, 0x2C], false, "", false, false },
        { [Lo, Hi, 0x03, 0x05, 0x51, 0x05, 0x07, 0x2C], false, "", false, false },

        // Too short to hold a packlet header and four body bytes.
        { [Lo, Hi, 0x03, 0x04], false, "", false, false },
        { [Lo, Hi, 0x03, 0x04, 0x51], false, "", false, false },

        // An empty packlet overlaps the next one, which sees the first one's flag bits cleared:
        // its type byte is 0x83 with bit 7 cleared, i.e. 3.
        { [Lo, Hi, 0x01, 0x00, 0x83, 0x04, 0x51, 0x05, 0x07, 0x2C], true, "-Q-5-3-300", false, false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ReadsTheFirstIdentityPacklet(byte[] data, bool found, string suffix, bool owned, bool advertisingOnly)
    {
        var copy = (byte[])data.Clone();

        Assert.Equal(found, VBeacon.TryReadIdentity(data, out var s, out var o, out var a));
        Assert.Equal(suffix, s);
        Assert.Equal(owned, o);
        Assert.Equal(advertisingOnly, a);
        Assert.Equal(copy, data);
    }

    [Theory]
    [InlineData(new byte[] { Lo, Hi, 0x00, 0x00 }, true)]
    [InlineData(new byte[] { Lo, Hi, 0x00 }, false)]
    [InlineData(new byte[] { Hi ^ 1, Lo, 0x03, 0x04, 0x51, 0x85 }, false)]
    [InlineData(new byte[] { }, false)]
    public void CompanyIdentifierLeadsTheRecord(byte[] data, bool expected) =>
        Assert.Equal(expected, VBeacon.HasCompanyId(data));

    [Fact]
    public void ABuiltRecordReadsBack()
    {
        var data = VBeacon.BuildIdentityRecord('Q', 5, 3, 300, owned: true, advertisingOnly: false);

        Assert.Equal(new byte[] { Lo, Hi, 0x03, 0x04, 0x51, 0x85, 0x07, 0x2C }, data);
        Assert.True(VBeacon.TryReadIdentity(data, out var suffix, out var owned, out var advertisingOnly));
        Assert.Equal("-Q-5-3-300", suffix);
        Assert.True(owned);
        Assert.False(advertisingOnly);
    }
}
