using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// How both scenes' localisations apply a language. A text lives three times on its component: the target under its
/// plain name (a label, an image, or a string slot that others read) and its two sources under the name followed by
/// Rus and Eng. Applying a language writes the chosen source into every target; the pairs are found by that naming
/// rule, so a text added to a component cannot be forgotten by the apply step.
/// </summary>
public static class LanguageTexts
{
    /// <summary>One text of a component: its target field and its two source fields.</summary>
    public sealed record Entry(FieldInfo Target, FieldInfo Rus, FieldInfo Eng);

    private static readonly Dictionary<Type, Entry[]> Cache = new();

    /// <summary>Russian on a device set to Russian, English on every other (and on one the platform cannot name).
    /// Asked afresh at every scene start, so a changed device language shows at the next load.</summary>
    public static bool IsRussian() => Application.SystemLanguage == "Russian";

    /// <summary>Shows a text on a label; a missing label is skipped, a missing text shows as empty.</summary>
    public static void Show(Label? label, string? text)
    {
        if (label is not null) label.Text = text ?? string.Empty;
    }

    /// <summary>Every target of the component with its two sources; a public field is a target when both sources exist.</summary>
    /// <remarks>The annotation keeps every public field of a localisation in a trimmed build, used in code or not.</remarks>
    public static IReadOnlyList<Entry> Of([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var known)) return known;
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            var byName = fields.ToDictionary(f => f.Name, StringComparer.Ordinal);
            var entries = new List<Entry>();
            foreach (var f in fields)
            {
                if (byName.TryGetValue(f.Name + "Rus", out var rus) && byName.TryGetValue(f.Name + "Eng", out var eng))
                    entries.Add(new Entry(f, rus, eng));
            }
            return Cache[type] = entries.ToArray();
        }
    }

    /// <summary>
    /// Writes one language into the component's targets: a label's shown text, a string slot, an image's sprite. A
    /// target left unwired in the scene is skipped; a source left empty gives an empty label or slot.
    /// </summary>
    public static void Apply<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(T component, bool russian)
        where T : class
    {
        foreach (var e in Of(typeof(T)))
        {
            object? source = (russian ? e.Rus : e.Eng).GetValue(component);
            switch (e.Target.GetValue(component))
            {
                case Label label:
                    label.Text = source as string ?? string.Empty;
                    break;
                case Image image:
                    image.Sprite = source as Sprite;
                    break;
                default:
                    if (e.Target.FieldType == typeof(string)) e.Target.SetValue(component, source as string ?? string.Empty);
                    break;
            }
        }
    }
}
