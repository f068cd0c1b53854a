using MekanCompanion.Platform.Ble;
using System.Globalization;

namespace MekanCompanion.Ble;

/// <summary>
/// The beacon record our toys put in their advertising data: the 16-bit company identifier (low
/// byte first), then a chain of packlets (type, length in the low five bits, body). An identity
/// packlet tells whether the toy takes connections, whether it has an owner, and a short identity
/// that is appended to the advertised name so that toys of the same name can be told apart.
/// </summary>
public static class VBeacon
{
    private const int FirstPacklet = 2;
    private const int IdentityBodyLength = 4;
    private const byte FlagBit = 0x80;
    private const byte LowestCharacter = 0x30;
    private const byte HighestCharacter = 0x7A;

    /// <summary>True when <paramref name="data"/> has at least 4 bytes and begins with the company identifier.</summary>
    public static bool HasCompanyId(ReadOnlySpan<byte> data) =>
        data.Length >= 4
        && data[0] == (BleContract.VBEACON_COMPANY_ID & 0xFF)
        && data[1] == (BleContract.VBEACON_COMPANY_ID >> 8);

    /// <summary>
    /// Walks the packlets of a record (the company identifier already checked) for the first
    /// identity packlet. Returns false when there is none, or the data is too short to hold one.
    /// <paramref name="suffix"/> is "-" + character + "-" + A + "-" + B + "-" + C.
    /// </summary>
    public static bool TryReadIdentity(ReadOnlySpan<byte> data, out string suffix, out bool owned, out bool advertisingOnly)
    {
        suffix = string.Empty;
        owned = false;
        advertisingOnly = false;
        if (data.Length < FirstPacklet + IdentityBodyLength)
        {
            return false;
        }

        // The walk clears the two flag bits of every packlet it visits, and a later packlet that
        // overlaps an earlier one must see them cleared; work on a copy so the caller's data stays.
        Span<byte> d = data.Length <= 256 ? stackalloc byte[data.Length] : new byte[data.Length];
        data.CopyTo(d);

        var p = FirstPacklet;
        while (true)
        {
            var type = d[p];
            var length = d[p + 1] & 0x1F;
            advertisingOnly = (d[p + 2] & FlagBit) != 0;
            owned = (d[p + 3] & FlagBit) != 0;
            d[p + 2] &= unchecked((byte)~FlagBit);
            d[p + 3] &= unchecked((byte)~FlagBit);

            if ((type == 2 || type == (byte)VBeaconPackletType.VBPT_Device)
                && length >= IdentityBodyLength
                && p + 2 + length <= d.Length
                && d[p + 2] >= LowestCharacter
                && d[p + 2] <= HighestCharacter)
            {
                suffix = Suffix(d.Slice(p + 2, IdentityBodyLength));
                return true;
            }

            p += 2 + length;
            if (p + 3 >= d.Length)
            {
                owned = false;
                advertisingOnly = false;
                return false;
            }
        }
    }

    /// <summary>
    /// Builds a record with one identity packlet (type <see cref="VBeaconPackletType.VBPT_Device"/>),
    /// as a toy advertises it. <paramref name="character"/> is '0' to 'z'; A 0-127, B 0-15, C 0-511.
    /// </summary>
    public static byte[] BuildIdentityRecord(char character, int a, int b, int c, bool owned, bool advertisingOnly)
    {
        if (character < LowestCharacter || character > HighestCharacter)
        {
            throw new ArgumentOutOfRangeException(nameof(character), character, "The identity character must lie between '0' and 'z'.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(a);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(a, 127);
        ArgumentOutOfRangeException.ThrowIfNegative(b);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(b, 15);
        ArgumentOutOfRangeException.ThrowIfNegative(c);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(c, 511);

        return
        [
            BleContract.VBEACON_COMPANY_ID & 0xFF,
            BleContract.VBEACON_COMPANY_ID >> 8,
            (byte)VBeaconPackletType.VBPT_Device,
            IdentityBodyLength,
            (byte)(character | (advertisingOnly ? FlagBit : 0)),
            (byte)(a | (owned ? FlagBit : 0)),
            (byte)((b << 1) | (c >> 8)),
            (byte)(c & 0xFF),
        ];
    }

    private static string Suffix(ReadOnlySpan<byte> body)
    {
        var character = (char)(body[0] & 0x7F);
        var a = body[1] & 0x7F;
        var b = (body[2] >> 1) & 0x0F;
        var c = ((body[2] & 0x01) << 8) | body[3];
        return string.Create(CultureInfo.InvariantCulture, $"-{character}-{a}-{b}-{c}");
    }
}
