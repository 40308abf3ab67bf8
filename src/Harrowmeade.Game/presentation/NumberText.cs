using System.Globalization;

namespace Harrowmeade.Game;

/// <summary>
/// Counts and prices as players read them: thousands grouped, with a comma in English and a non-breaking space in
/// Russian, so "220753" reads as "220,753" or "220 753" and a grouped number never breaks across two lines.
/// </summary>
public static class NumberText
{
    private static readonly NumberFormatInfo English = new() { NumberGroupSeparator = ",", NumberGroupSizes = [3], NegativeSign = "-" };
    private static readonly NumberFormatInfo Russian = new() { NumberGroupSeparator = "\u00A0", NumberGroupSizes = [3], NegativeSign = "-" };

    public static string Grouped(long value, bool russian) => value.ToString("#,0", russian ? Russian : English);

    /// <summary>Grouped in the language the scene shows.</summary>
    public static string Grouped(long value) => Grouped(value, LanguageTexts.IsRussian());
}
