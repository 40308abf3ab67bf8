/*
 * Checks how Plural.Format and NumberText.Grouped word counts and large numbers in English and
 * Russian. The first picks one of a template's bar-separated forms by the count and puts the count
 * in, and the second sets thousands apart in each language's manner.
 */
namespace Harrowmeade.Game.Tests.Presentation;

public class CountedTextTests
{
    /// <summary>
    /// The order of the forms carries the rule: first for counts ending in 1, second for those
    /// ending in 2 to 4, third for the rest. The teens break the pattern, so 21 takes the first and
    /// 22 the second, but 11, 111 and 112 the third.
    /// </summary>
    private const string Russian = "Босс через {0} уровень|Босс через {0} уровня|Босс через {0} уровней";
    private const string English = "Boss in {0} level|Boss in {0} levels";

    [Theory]
    [InlineData(0, "Босс через 0 уровней", "Boss in 0 levels")]
    [InlineData(1, "Босс через 1 уровень", "Boss in 1 level")]
    [InlineData(2, "Босс через 2 уровня", "Boss in 2 levels")]
    [InlineData(5, "Босс через 5 уровней", "Boss in 5 levels")]
    [InlineData(11, "Босс через 11 уровней", "Boss in 11 levels")]
    [InlineData(21, "Босс через 21 уровень", "Boss in 21 levels")]
    [InlineData(22, "Босс через 22 уровня", "Boss in 22 levels")]
    [InlineData(25, "Босс через 25 уровней", "Boss in 25 levels")]
    [InlineData(111, "Босс через 111 уровней", "Boss in 111 levels")]
    [InlineData(112, "Босс через 112 уровней", "Boss in 112 levels")]
    [InlineData(101, "Босс через 101 уровень", "Boss in 101 levels")]
    public void Each_count_takes_its_own_form_in_both_languages(long count, string russian, string english)
    {
        Assert.Equal(russian, Plural.Format(Russian, count));
        Assert.Equal(english, Plural.Format(English, count));
    }

    [Fact]
    public void A_text_without_forms_is_used_as_it_stands() => Assert.Equal("Level 7", Plural.Format("Level {0}", 7));

    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(999, "999", "999")]
    [InlineData(220753, "220,753", "220\u00A0753")]
    [InlineData(1234567, "1,234,567", "1\u00A0234\u00A0567")]
    [InlineData(int.MaxValue, "2,147,483,647", "2\u00A0147\u00A0483\u00A0647")]
    public void Numbers_are_grouped_by_thousands(long value, string english, string russian)
    {
        Assert.Equal(english, NumberText.Grouped(value, russian: false));
        Assert.Equal(russian, NumberText.Grouped(value, russian: true));
    }
}
