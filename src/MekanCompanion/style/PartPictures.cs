using System.Globalization;
using MekanCompanion.Platform.Ui;

namespace MekanCompanion.Style;

/// <summary>The rules shared by the screens that step through the part pictures of a series.</summary>
public static class PartPictures
{
    /// <summary>A part number stepped past either end: below 0 to the last index, at or past the end to 0.</summary>
    public static int Wrap(int i, int length) => i < 0 ? Math.Max(0, length - 1) : i >= length ? 0 : i;

    /// <summary>Puts picture <paramref name="id"/> into <paramref name="picture"/>; a number outside the array leaves it as it was.</summary>
    public static void Show(UiPicture picture, string[] pictures, int id)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(pictures);
        if (id >= 0 && id < pictures.Length)
        {
            picture.Sprite = pictures[id];
        }
    }

    /// <summary>Says which part of how many is shown ("Dome 2 of 4"), or nothing for a number outside the array.</summary>
    public static void Caption(UiText caption, string part, int id, int count)
    {
        ArgumentNullException.ThrowIfNull(caption);
        caption.Text = id >= 0 && id < count
            ? part + " " + (id + 1).ToString(CultureInfo.InvariantCulture) + " of " + count.ToString(CultureInfo.InvariantCulture)
            : string.Empty;
    }
}
