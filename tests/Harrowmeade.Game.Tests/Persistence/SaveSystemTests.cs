/*
 * Covers the SaveSystem key and value store from the caller's side, and the texts in which it
 * keeps numbers. Most tests open a StoreScope, call Initialize, set values and then look at them
 * in two ways: through the typed getters, and through the raw text of the record. SaveSystem is
 * static, so a StoreScope separates the tests, and StoreScope.NewProcess followed by Initialize
 * forces a real load from disk within one test. SaveSystemTests deals with records, defaults,
 * files and scrambling, ValueTextTests with number formats and cultures.
 */
using System.Globalization;
using System.Numerics;
using Harrowmeade.Platform;

namespace Harrowmeade.Game.Tests.Persistence;

/// <summary>
/// Shares its collection with the other persistence tests, so xUnit doesn't run them at the same
/// time against the static store.
/// </summary>
[Collection("SaveStore")]
public class SaveSystemTests
{
    /// <summary>
    /// Reads the record list itself, so it shows the order that goes to the file. It needs an
    /// earlier Initialize, since data is null before that.
    /// </summary>
    private static string[] Keys() => SaveSystem.data!.items.Select(r => r.Key).ToArray();

    /// <summary>
    /// Applying Crypt a second time restores the text. Single also fails the test if a key has been
    /// stored twice.
    /// </summary>
    private static string StoredText(string key) => SaveSystem.Crypt(SaveSystem.data!.items.Single(r => r.Key == key).Value);

    [Fact]
    public void Replacing_a_value_keeps_the_record_in_place_and_new_keys_go_last()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");

        SaveSystem.SetInt("Level", 3);
        SaveSystem.SetInt("Coins", 10);
        SaveSystem.SetInt("Faction", 2);
        Assert.Equal(3, SaveSystem.GetInt("Level"));

        SaveSystem.SetInt("Coins", 25);
        SaveSystem.SetInt("Level", 4);
        SaveSystem.SetBool("Review", true);

        // Coins and Level were set again in the opposite order, yet both keep their first places;
        // only the new key Review is appended.
        Assert.Equal<string>(["Level", "Coins", "Faction", "Review"], Keys());
        Assert.Equal(4, SaveSystem.GetInt("Level"));
        Assert.Equal(25, SaveSystem.GetInt("Coins"));
    }

    [Fact]
    public void Keys_differing_only_in_case_are_two_records()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");

        SaveSystem.SetInt("Level", 1);
        SaveSystem.SetInt("level", 2);

        Assert.Equal<string>(["Level", "level"], Keys());
        Assert.Equal(1, SaveSystem.GetInt("Level"));
        Assert.Equal(2, SaveSystem.GetInt("level"));
        // A third spelling finds neither record, so lookup doesn't fall back to ignoring case.
        Assert.False(SaveSystem.HasKey("LEVEL"));
    }

    // Text stored under a key, then read with each getter: parse failures give 0 or false, never the default.
    [Theory]
    [InlineData("6", 6, 6f, false)]
    [InlineData("2.5", 0, 2.5f, false)]
    [InlineData("1", 1, 1f, true)]
    [InlineData("0", 0, 0f, false)]
    [InlineData(" 42 ", 42, 42f, false)]
    [InlineData("-7", -7, -7f, false)]
    [InlineData("+7", 7, 7f, false)]
    [InlineData("1,000", 0, 1f, false)]   // a lone comma is a decimal comma: the writer never groups digits
    [InlineData("1e3", 0, 1000f, false)]
    [InlineData("true", 0, 0f, false)]
    [InlineData("abc", 0, 0f, false)]
    [InlineData("", 0, 0f, false)]
    [InlineData("99999999999", 0, 99999999999f, false)]
    public void Getters_parse_the_stored_text(string text, int asInt, float asFloat, bool asBool)
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetString("k", text);

        // The defaults 7 and true differ from what a failed parse gives. For "abc" the results 0,
        // 0 and false therefore show that a stored but unreadable text isn't treated as a missing
        // key. "99999999999" is too large for an int and gives 0, but still reads as a float.
        Assert.Equal(asInt, SaveSystem.GetInt("k", 7));
        Assert.Equal(asFloat, SaveSystem.GetFloat("k", 7f));
        Assert.Equal(asBool, SaveSystem.GetBool("k", true));
        // The stored text comes back untouched, spaces included, and a stored empty text is
        // returned as it is rather than replaced by the default.
        Assert.Equal(text, SaveSystem.GetString("k", "default"));
    }

    [Fact]
    public void Missing_or_empty_names_give_the_defaults_and_setters_ignore_them()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");

        SaveSystem.SetInt("", 5);
        SaveSystem.SetInt(null, 5);
        SaveSystem.SetFloat("", 5f);
        SaveSystem.SetBool(null, true);
        SaveSystem.SetString("", "x");
        SaveSystem.SetVector2("", Vector2.One);
        SaveSystem.SetVector3(null, Vector3.One);
        SaveSystem.SetColor("", Color.Clear);
        // Checked before the getters run: none of the eight calls may leave a record behind, not
        // even one with an empty key.
        Assert.Empty(SaveSystem.data!.items);

        foreach (string? name in new[] { null, "", "never-set" })
        {
            Assert.False(SaveSystem.HasKey(name));
            Assert.Equal(0, SaveSystem.GetInt(name));
            Assert.Equal(7, SaveSystem.GetInt(name, 7));
            Assert.Equal(0f, SaveSystem.GetFloat(name));
            Assert.Equal(1.5f, SaveSystem.GetFloat(name, 1.5f));
            Assert.False(SaveSystem.GetBool(name));
            Assert.True(SaveSystem.GetBool(name, true));
            Assert.Equal("", SaveSystem.GetString(name));
            Assert.Equal("d", SaveSystem.GetString(name, "d"));
            Assert.Equal(Vector2.Zero, SaveSystem.GetVector2(name));
            Assert.Equal(Vector3.Zero, SaveSystem.GetVector3(name));
            // Without a given default a color is all ones, while the vectors are all zeros.
            Assert.Equal(new Color(1, 1, 1, 1), SaveSystem.GetColor(name));
            Assert.Equal(new Color(1, 2, 3, 4), SaveSystem.GetColor(name, new Color(1, 2, 3, 4)));
        }
    }

    [Fact]
    public void Typed_setters_store_the_documented_texts()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");

        SaveSystem.SetInt("i", -12);
        SaveSystem.SetFloat("f6", 6f);
        SaveSystem.SetFloat("f25", 2.5f);
        SaveSystem.SetBool("t", true);
        SaveSystem.SetBool("f", false);
        SaveSystem.SetVector2("v2", new Vector2(1.5f, -2f));
        SaveSystem.SetVector3("v3", new Vector3(0.25f, 0f, 3f));
        SaveSystem.SetColor("c", new Color(0.1f, 0.2f, 0.3f, 1f));

        // Looks at the stored text itself, because a getter would hide a change of format that
        // setter and getter share, and older files would then no longer load.
        Assert.Equal("-12", StoredText("i"));
        Assert.Equal("6", StoredText("f6"));
        Assert.Equal("1", StoredText("t"));
        Assert.Equal("0", StoredText("f"));
        Assert.Equal("1.5|-2", StoredText("v2"));
        Assert.Equal("0.25|0|3", StoredText("v3"));
        // The parts of a vector or color are joined with a bar, each written in the same way as a
        // single float.
        Assert.Equal("0.1|0.2|0.3|1", StoredText("c"));

        // A whole float reads back through the integer getter; a fractional one does not parse as an integer.
        Assert.Equal(6, SaveSystem.GetInt("f6"));
        Assert.Equal(6f, SaveSystem.GetFloat("f6"));
        Assert.Equal(0, SaveSystem.GetInt("f25"));
        Assert.Equal(new Vector2(1.5f, -2f), SaveSystem.GetVector2("v2"));
        Assert.Equal(new Vector3(0.25f, 0f, 3f), SaveSystem.GetVector3("v3"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), SaveSystem.GetColor("c"));
    }

    // Text stored under a key, read as a vector of 2, 3 and 4 parts: only the exact part count counts.
    [Theory]
    [InlineData("1|2", true, false, false)]
    [InlineData("1|2|3", false, true, false)]
    [InlineData("1|2|3|4", false, false, true)]
    [InlineData("1|2|3|4|5", false, false, false)]
    [InlineData("1", false, false, false)]
    [InlineData("", false, false, false)]
    [InlineData("||", false, true, false)]
    public void Vector_getters_need_exactly_their_part_count(string text, bool two, bool three, bool four)
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetString("v", text);
        // No row contains -9, so a result unlike the default means the text was accepted. "||"
        // splits into three empty parts that read as 0, which makes it a valid Vector3, while an
        // empty text counts as one part and fits none of the types.
        var d2 = new Vector2(-9, -9);
        var d3 = new Vector3(-9, -9, -9);
        var d4 = new Color(-9, -9, -9, -9);

        Assert.Equal(two, SaveSystem.GetVector2("v", d2) != d2);
        Assert.Equal(three, SaveSystem.GetVector3("v", d3) != d3);
        Assert.Equal(four, SaveSystem.GetColor("v", d4) != d4);
    }

    [Fact]
    public void A_vector_part_that_does_not_parse_reads_as_zero()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetString("v", "1.5|x|");

        // Three parts are present, so the text is accepted and the default of ones isn't used; "x"
        // and the empty last part each become 0.
        Assert.Equal(new Vector3(1.5f, 0f, 0f), SaveSystem.GetVector3("v", Vector3.One));
        Assert.Equal(new Color(1, 1, 1, 1), SaveSystem.GetColor("missing"));
    }

    [Fact]
    public void The_first_Initialize_fixes_the_file_and_the_records()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("First.bin");
        SaveSystem.SetInt("Level", 3);

        // Ignored as a whole: the file name, the path and the records already set all stay as they
        // were.
        SaveSystem.Initialize("Second.bin");

        Assert.Equal("First.bin", SaveSystem.file);
        Assert.Equal(scope.Folder + "/First.bin", SaveSystem.GetPath());
        Assert.Equal<string>(["Level"], Keys());
        Assert.True(SaveSystem.loaded);
    }

    [Fact]
    public void An_empty_store_writes_no_file_and_logs_nothing()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");

        SaveSystem.SaveToDisk();

        // Saving with no records must not create a file, not even an empty one.
        Assert.Empty(scope.FilesInFolder());
        Assert.Empty(scope.Log);
    }

    [Fact]
    public void Saving_and_initialising_from_the_file_log_their_lines_and_bring_the_values_back()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetInt("Level", 12);
        // Contains the bar that separates vector parts and characters outside ASCII; a plain
        // string has to come back without being split or altered.
        SaveSystem.SetString("Name", "Zoë | ✓ 𝄞");
        SaveSystem.SaveToDisk();
        // Compares the whole log, so it also shows that Initialize writes no line when there is no
        // file to load.
        Assert.Equal(new[] { "[SaveGame] --> Save game data: " + SaveSystem.GetPath() }, scope.Log);

        // Makes the next Initialize read the file; otherwise it would be ignored and the values
        // would come from memory.
        StoreScope.NewProcess();
        SaveSystem.Initialize("Profile.bin");

        Assert.Equal("[SaveGame] --> Loading the save file: " + SaveSystem.GetPath(), scope.Log[^1]);
        Assert.Equal(12, SaveSystem.GetInt("Level"));
        Assert.Equal("Zoë | ✓ 𝄞", SaveSystem.GetString("Name"));
    }

    [Fact]
    public void The_store_used_before_Initialize_gives_defaults_and_does_not_throw()
    {
        using var scope = new StoreScope();

        Assert.False(SaveSystem.HasKey("Level"));
        Assert.Equal(4, SaveSystem.GetInt("Level", 4));
        SaveSystem.SetInt("Level", 3);
        SaveSystem.SetBool("Review", true);
        SaveSystem.SaveToDisk();

        // The setters don't create the records by themselves, so both values are dropped.
        Assert.Null(SaveSystem.data);
        Assert.Empty(scope.FilesInFolder());
        // The five calls above leave one line between them, not one each.
        Assert.Single(scope.Log);
    }

    [Theory]
    [InlineData("0123456789.-|E")]
    [InlineData("Zoë ✓ 𝄞 Привет")]
    [InlineData("\u0000\u004B\u00FF\uFFFF")]
    public void Crypt_twice_gives_the_text_back_and_once_changes_every_code_unit(string text)
    {
        string scrambled = SaveSystem.Crypt(text);

        Assert.Equal(text.Length, scrambled.Length);
        Assert.All(text.Zip(scrambled), pair => Assert.NotEqual(pair.First, pair.Second));
        // Only the low byte of a code unit may change. The two halves of a surrogate pair
        // therefore stay in their ranges, and the scrambled text can still be written as UTF-8
        // without loss.
        Assert.All(text.Zip(scrambled), pair => Assert.Equal(pair.First & 0xFF00, pair.Second & 0xFF00));
        Assert.Equal(text, SaveSystem.Crypt(scrambled));
    }

    [Fact]
    public void Stored_values_are_scrambled_and_keys_are_not()
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetInt("Level", 12);

        SaveData record = SaveSystem.data!.items.Single();
        Assert.Equal("Level", record.Key);
        Assert.Equal(SaveSystem.Crypt("12"), record.Value);
        // Without this check a Crypt that returned its input would pass the test.
        Assert.NotEqual("12", record.Value);
    }

    [Fact]
    public void Parsing_helpers_give_zero_on_failure()
    {
        // No Initialize is needed, because the parsing helpers don't touch the records.
        using var scope = new StoreScope();

        Assert.Equal(0, SaveSystem.intParse("x"));
        Assert.Equal(-3, SaveSystem.intParse(" -3"));
        Assert.Equal(0f, SaveSystem.floatParse("1.2.3"));
        Assert.Equal(-0.5f, SaveSystem.floatParse("-0.5"));
    }
}

/// <summary>
/// Uses the same collection because these tests also change the static store, and the current
/// culture besides.
/// </summary>
[Collection("SaveStore")]
public class ValueTextTests
{
    [Theory]
    [InlineData(6f, "6")]
    [InlineData(0.025f, "0.025")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(2f / 3f, "0.6666667")]
    [InlineData(-1.5f, "-1.5")]
    [InlineData(0f, "0")]
    [InlineData(123456.7f, "123456.7")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(0.0001f, "0.0001")]
    public void Floats_are_written_with_at_most_seven_significant_digits(float value, string text)
    {
        using var scope = new StoreScope();
        SaveSystem.Initialize("Profile.bin");

        // Seven digits are fewer than a float may need: 1234567.8 becomes 1234568, and 12345678
        // switches to an exponent and loses its last digit. A plain ToString() on modern .NET
        // gives 0.33333334 for one third and would fail that row.
        SaveSystem.SetFloat("f", value);

        Assert.Equal(text, SaveSystem.GetString("f"));
    }

    [Theory]
    [InlineData("de-DE", 2.5f, "2,5")]
    [InlineData("de-DE", 1f / 3f, "0,3333333")]
    [InlineData("fr-FR", -0.025f, "-0,025")]
    [InlineData("en-US", 2.5f, "2.5")]
    public void Float_texts_follow_the_current_culture_and_read_back_under_it(string culture, float value, string text)
    {
        using var scope = new StoreScope(culture);
        SaveSystem.Initialize("Profile.bin");

        SaveSystem.SetFloat("f", value);
        SaveSystem.SetVector2("v", new Vector2(value, value));

        Assert.Equal(text, SaveSystem.GetString("f"));
        // Parsing the expected text, not comparing with value, allows for the digits lost in
        // writing: one third comes back as 0.3333333.
        Assert.Equal(float.Parse(text, CultureInfo.CurrentCulture), SaveSystem.GetFloat("f"));
        Assert.Equal(new Vector2(SaveSystem.GetFloat("f")), SaveSystem.GetVector2("v"));
        // With a decimal comma the vector reads "2,5|2,5", which stays unambiguous only because
        // the parts are separated by a bar.
        Assert.Equal(text + "|" + text, SaveSystem.GetString("v"));
    }

    [Theory]
    // written under, read under, value
    [InlineData("ru-RU", "en-US", 0.025f)]
    [InlineData("de-DE", "en-US", 0.025f)]
    [InlineData("de-DE", "en-US", -2.5f)]
    [InlineData("en-US", "de-DE", 0.025f)]
    [InlineData("en-US", "ru-RU", 6f)]
    [InlineData("fr-FR", "en-GB", 1f / 3f)]
    [InlineData("sv-SE", "en-US", -0.5f)]
    [InlineData("en-US", "sv-SE", -0.5f)]
    [InlineData("de-DE", "en-US", 12345678f)]
    [InlineData("ru-RU", "de-DE", 0.00001f)]
    public void A_float_written_under_one_culture_reads_back_under_another(string written, string read, float value)
    {
        // The sv-SE rows are about the sign: ICU culture data gives Swedish a minus sign that
        // isn't the ASCII hyphen, so the reader has to accept both.
        using var scope = new StoreScope(written);
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetFloat("f", value);
        SaveSystem.SetVector3("v", new Vector3(value, 1.5f, -value));
        SaveSystem.SaveToDisk();
        // Seven significant digits: what the writing culture reads back is the value the text holds.
        float f = SaveSystem.GetFloat("f");
        var v = SaveSystem.GetVector3("v");
        // Rounding to seven significant digits shifts a value by at most 5e-7 of its size, which
        // fits the limit of 1e-6. For 12345678 the text holds 12345680, 2 away with about 12
        // allowed.
        Assert.InRange(f - value, -Math.Abs(value) * 1e-6f, Math.Abs(value) * 1e-6f);

        // Switched before the reload, so both the loading and the parsing happen under the other
        // culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(read);
        StoreScope.NewProcess();
        SaveSystem.Initialize("Profile.bin");
        // Compared with f and not with value: the change of culture must add no error to the
        // rounding already done in writing.
        Assert.Equal(f, SaveSystem.GetFloat("f"));
        Assert.Equal(v, SaveSystem.GetVector3("v"));
    }

    [Theory]
    [InlineData("en-US", "1,234.5", 1234.5f)]   // grouped text is left to the culture's rules
    [InlineData("de-DE", "1.234,5", 1234.5f)]
    [InlineData("en-US", "1.2.3", 0f)]
    [InlineData("en-US", "x", 0f)]
    public void Float_texts_with_more_than_one_separator_follow_the_current_culture(string culture, string text, float expected)
    {
        using var scope = new StoreScope(culture);
        // A lone separator is taken as the decimal mark, so "1,000" reads as 1, but "1,234.5" has
        // two and keeps its English meaning of 1234.5. "1.2.3" isn't a number in en-US and gives
        // 0.
        Assert.Equal(expected, SaveSystem.floatParse(text));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("sv-SE")]
    [InlineData("ar-SA")]
    public void Negative_integers_use_the_cultures_sign_and_read_back(string culture)
    {
        using var scope = new StoreScope(culture);
        SaveSystem.Initialize("Profile.bin");

        SaveSystem.SetInt("i", -42);

        // The expected text is computed and not spelled out, because the sign depends on the
        // culture data installed on the machine.
        Assert.Equal((-42).ToString(CultureInfo.CurrentCulture), SaveSystem.GetString("i"));
        Assert.Equal(-42, SaveSystem.GetInt("i"));
    }

    [Fact]
    public void A_comma_culture_reads_a_dot_text_as_the_decimal_it_is()
    {
        // The writer never groups digits, so a lone dot is a decimal point even where it groups digits (German).
        using var scope = new StoreScope("de-DE");
        SaveSystem.Initialize("Profile.bin");
        SaveSystem.SetString("f", "2.5");

        // Plain German parsing would take the dot for a group separator and return 25.
        Assert.Equal(2.5f, SaveSystem.GetFloat("f"));
        // The integer getter must not skip the dot either: the result is 0, as for other
        // fractional texts, and not 25.
        Assert.Equal(0, SaveSystem.GetInt("f"));
    }
}
