/*
 * Exercises NamePicker on small hand-made tables, without a scene or a mekan. The Picker helper
 * builds one, and the tests set its properties or call its arrow handlers, then read the fields
 * and the label texts. Names are chosen by their index in nameList, while types and affiliations
 * are positions in lists of offered ids, and those ids index the profile's tables.
 */
using MekanCompanion.App;
using MekanCompanion.Platform.Ui;
using MekanCompanion.Style;

namespace MekanCompanion.Tests.App;

public sealed class NamePickerTests
{
    private static NamePicker Picker()
    {
        var ui = new UiRoot();
        // Only the tables of the profile matter here.
        var profile = new MekanProfile("Profile", ui, p => new MekanProfileView(
            new UiText(), new UiText(), new UiText(), new UiText(), new BuiltMekan("Built", ui, p.Root), new UiText(), new UiElement(), [], new UiElement()))
        {
            mekanTypeNames = ["T0", "Dup", "X", "Dup"],
            mekanAllegiances = ["A0", "A1", "A2"],
        };
        // Offered types by position are 2 "X", 3 "Dup" and 1 "Dup"; offered affiliations are 2
        // "A2", 1 "A1" and 7, which lies past the three entries of the table.
        return new NamePicker("Picker", ui, null, Elements)
        {
            nameList = ["Ann", "Bo", "Cy"],
            useTypeIds = [2, 3, 1],
            useAffiliationIds = [2, 1, 7],
            mekanProfile = profile,
        };
    }

    private static NamePickerView Elements(NamePicker picker) =>
        new(new UiText(), new UiTextInput { CharacterLimit = 4 }, new UiText(), new UiText());

    [Theory]
    [InlineData(2, 2, "Cy")]
    [InlineData(3, 0, "Ann")]
    [InlineData(-1, 0, "Ann")]
    public void ANameIdOutsideTheListOpensOnTheFirstName(int id, int current, string shown)
    {
        var p = Picker();
        p.CurrentNameId = id;
        Assert.Equal((current, shown, shown), (p.currentId, p.View.nameText.Text, p.CurrentName));
    }

    [Theory]
    [InlineData(1, 1, 3, "Dup")] // matched by name: the first offered "Dup" is type 3, not type 1
    [InlineData(3, 1, 3, "Dup")]
    [InlineData(2, 0, 2, "X")]
    [InlineData(0, 0, 2, "X")] // not offered
    [InlineData(4, 0, 2, "X")] // the table's length
    [InlineData(-1, 0, 2, "X")]
    public void ATypeIsChosenByItsNameAndOneNotOfferedSelectsTheFirstPosition(int type, int position, int read, string shown)
    {
        // Here currentTypeId holds a position in useTypeIds and CurrentType reads the id found
        // there: position 1 reads 3, position 0 reads 2.
        var p = Picker();
        p.CurrentType = type;
        Assert.Equal((position, read, shown), (p.currentTypeId, p.CurrentType, p.View.typeText.Text));
    }

    [Fact]
    public void AnOfferedAffiliationPastTheTableShowsTheTablesFirstEntry()
    {
        var p = Picker();
        p.CurrentAffiliation = 1;
        Assert.Equal((1, "A1"), (p.currentAffiliationId, p.View.affiliationText.Text));
        // The step goes to position 2, id 7. Only the label falls back to "A0"; the id still reads
        // 7. The next step wraps to position 0, id 2.
        p.OnNextAffiliation();
        Assert.Equal((7, "A0"), (p.CurrentAffiliation, p.View.affiliationText.Text));
        p.OnNextAffiliation();
        Assert.Equal(2, p.CurrentAffiliation);
    }

    [Fact]
    public void TheArrowsGoRoundTheEndsOfEveryList()
    {
        var p = Picker();
        p.OnPrev();
        Assert.Equal((2, "Cy"), (p.currentId, p.View.nameText.Text));
        p.OnNext();
        Assert.Equal((0, "Ann"), (p.currentId, p.View.nameText.Text));
        p.OnPrevType();
        // The arrows move by position, so they reach the second "Dup", id 1, which setting
        // CurrentType does not.
        Assert.Equal((2, 1, "Dup"), (p.currentTypeId, p.CurrentType, p.View.typeText.Text));
        p.OnNextType();
        Assert.Equal(0, p.currentTypeId);
        p.OnPrevAffiliation();
        Assert.Equal(2, p.currentAffiliationId);
    }

    [Fact]
    public void OutsideTheListANameIsEmptyAndTheCurrentNameIsTheDefault()
    {
        var p = Picker();
        Assert.Equal(("Bo", string.Empty, string.Empty), (p.NameForId(1), p.NameForId(3), p.NameForId(-1)));
        // Writing the field goes round the CurrentNameId setter, which would have fallen back to
        // the first name.
        p.currentId = 9;
        p.View.nameText.Text = "kept";
        p.UpdateNameText();
        Assert.Equal(("kept", NamePicker.DEFAULT_NAME), (p.View.nameText.Text, p.CurrentName));
    }

    /// <summary>
    /// Characters are UTF-16 units, and the emoji takes two. "ABC" with it makes five, and a cut at
    /// four would split the pair, so the whole emoji goes; "A", emoji, "B" is exactly four and
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("ABCDEF", "ABCD")]
    [InlineData("AB", "AB")]
    [InlineData("ABC\U0001F600", "ABC")]
    [InlineData("A\U0001F600B", "A\U0001F600B")]
    public void TheSuffixIsCutToFourCharactersWhenSetAndReadAsItStands(string set, string read)
    {
        var p = Picker();
        // With the input's limit at 0 the cut must come from the CurrentSuffix setter; the ten
        // characters of "typed text" come back whole.
        p.View.nameInput.CharacterLimit = 0;
        p.CurrentSuffix = set;
        Assert.Equal(read, p.CurrentSuffix);
        p.View.nameInput.Text = "typed text";
        Assert.Equal("typed text", p.CurrentSuffix);
    }

    [Fact]
    public void OkReportsTheIndexTheNameTheSuffixAsTypedTheTypeAndTheAffiliation()
    {
        var p = Picker();
        (int, string, string, int, int)? got = null;
        p.nameChangeDelegate += (id, name, suffix, type, affiliation) => got = (id, name, suffix, type, affiliation);
        p.CurrentNameId = 1;
        p.CurrentSuffix = "Z9";
        p.CurrentType = 1;
        p.CurrentAffiliation = 2;
        p.OnOK();
        // Type 1 was set, but 3 is reported, the first offered id with the name "Dup".
        Assert.Equal((1, "Bo", "Z9", 3, 2), got);
    }

    [Fact]
    public void EmptyTablesNeverFail()
    {
        // No lists and no profile are set. The index then settles at 0, and -1 stands for a type
        // or affiliation that has no id to report.
        var p = new NamePicker("Picker", new UiRoot(), null, Elements);
        p.CurrentNameId = 3;
        p.CurrentType = 2;
        p.OnNext();
        p.OnPrevType();
        p.OnNextAffiliation();
        (int, string, string, int, int)? got = null;
        p.nameChangeDelegate += (id, name, suffix, type, affiliation) => got = (id, name, suffix, type, affiliation);
        p.OnOK();
        Assert.Equal((0, NamePicker.DEFAULT_NAME, string.Empty, -1, -1), got);
    }
}
