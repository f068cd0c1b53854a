/*
 * Checks that the identity a virtual toy puts in its advertising data is the one the app's VBeacon
 * reads back. Random identities within the allowed ranges make the round trip, values just outside
 * them must be refused, and a last test checks that callers get their own copy of the data.
 */
using CsCheck;
using MekanCompanion.Ble;
using MekanCompanion.Playroom;

namespace MekanCompanion.Tests.Playroom;

public sealed class BeaconIdentityTests
{
    [Fact]
    public void TheAppReadsBackEveryIdentityAToyAdvertises()
    {
        Gen.Select(Gen.Char['0', 'z'], Gen.Int[0, 127], Gen.Int[0, 15], Gen.Int[0, 511], Gen.Bool, Gen.Bool)
            .SampleSeeded((ch, a, b, c, owned, advertOnly) =>
            {
                var id = new BeaconIdentity(ch, a, b, c, owned, advertOnly);
                var toy = new VirtualQuib("D0:7A:30:00:00:01", id);

                var data = toy.AdvertisingData;

                return VBeacon.HasCompanyId(data)
                    && VBeacon.TryReadIdentity(data, out var suffix, out var readOwned, out var readAdvertOnly)
                    && suffix == id.Suffix
                    && readOwned == owned
                    && readAdvertOnly == advertOnly;
            });
    }

    /// <summary>
    /// The values sit one step outside the ranges used above: '/' comes just before '0', '{' just
    /// after 'z', and 128, 16 and 512 no longer fit 7, 4 and 9 bits.
    /// </summary>
    [Theory]
    [InlineData('/', 0, 0, 0)]
    [InlineData('{', 0, 0, 0)]
    [InlineData('Q', 128, 0, 0)]
    [InlineData('Q', 0, 16, 0)]
    [InlineData('Q', 0, 0, 512)]
    [InlineData('Q', -1, 0, 0)]
    public void AnIdentityThatDoesNotFitThePackletIsRefused(char ch, int a, int b, int c)
    {
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new VirtualQuib("D0:7A:30:00:00:01", new BeaconIdentity(ch, a, b, c)));
    }

    [Fact]
    public void TheAdvertIsACopyTheAppMayChange()
    {
        var toy = new VirtualQuib("D0:7A:30:00:00:01", new BeaconIdentity('Q', 5, 3, 300, Owned: true));

        // The write must land in a copy, so a second read still gives 0x85, which is 0x80 plus the
        // 5 passed in.
        toy.AdvertisingData[5] = 0;

        Assert.Equal(0x85, toy.AdvertisingData[5]);
    }
}
