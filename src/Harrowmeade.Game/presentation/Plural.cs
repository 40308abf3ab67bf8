using System.Globalization;

namespace Harrowmeade.Game;

/// <summary>
/// Counted texts in both languages. A text holds its forms separated by '|': English gives two (one, many), Russian
/// three (один уровень, два уровня, пять уровней), so the text itself says which rule it follows and a translator
/// never has to touch code. A text without a '|' is used as it stands.
/// </summary>
public static class Plural
{
    /// <summary>The form of <paramref name="forms"/> that fits <paramref name="count"/>, with the count put in at {0}.</summary>
    public static string Format(string? forms, long count)
    {
        if (string.IsNullOrEmpty(forms)) return string.Empty;
        string[] parts = forms.Split('|');
        string chosen = parts.Length switch
        {
            1 => parts[0],
            2 => parts[count == 1 || count == -1 ? 0 : 1],
            _ => parts[RussianForm(count)],
        };
        return string.Format(CultureInfo.InvariantCulture, chosen, count);
    }

    /// <summary>0 for 1, 21, 101…; 1 for 2–4, 22–24…; 2 for 0, 5–20, 25–30, 111…</summary>
    public static int RussianForm(long count)
    {
        long n = Math.Abs(count % 100);
        if (n is >= 11 and <= 14) return 2;
        return (n % 10) switch
        {
            1 => 0,
            2 or 3 or 4 => 1,
            _ => 2,
        };
    }
}
