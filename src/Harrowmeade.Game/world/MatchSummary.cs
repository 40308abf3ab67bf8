using System.Globalization;
using System.Numerics;
using System.Text;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The summary panel of a result window: how the match went (time, captures, kills, coins, largest army), why it
/// ended, and a graph of the bases every faction held over the match, drawn as steps because bases come and go one
/// at a time. It only shows what the match recorder kept.
/// </summary>
public sealed class MatchSummary : Component, IOnFrame
{
    // Widgets, set by the scene
    public Label? TextOutcome;
    public Label? TextStatsCaptions;
    public Label? TextStatsValues;
    public Label? TextGraphTitle;
    public Label? TextAxisTop, TextAxisBottom, TextAxisStart, TextAxisEnd;
    /// <summary>The plot area; the lines are laid into its rectangle (its size is pinned in the scene).</summary>
    public GameObject? Graph;
    /// <summary>Where the legend's entries go, left to right in rows.</summary>
    public GameObject? Legend;

    // Designer values
    public float LineThickness;
    /// <summary>Changes of owner closer than one column apart are drawn as one step: the widget count stays bounded.</summary>
    public int GraphColumns;
    public int LegendColumns;
    public float LegendFontSize;

    // Texts: the captions are one line each, in the order of the values
    public string TextStatsCaptionsRus = "Время матча\nЗахвачено баз\nУничтожено врагов\nСобрано монет\nСамая большая армия";
    public string TextStatsCaptionsEng = "Match time\nBases captured\nEnemy balls destroyed\nCoins picked up\nLargest army";
    public string TextGraphTitleRus = "Базы по ходу матча", TextGraphTitleEng = "Bases over the match";
    // {0} is the match time
    public string TextWinTimeRus = "Все базы ваши за {0}", TextWinTimeEng = "You took every base in {0}";
    // {0} is the faction's name (plural in Russian: "Красные"), {1} the match time
    public string TextLastBaseTakenRus = "{0} захватили вашу последнюю базу на {1}", TextLastBaseTakenEng = "{0} took your last base at {1}";
    public string TextEveryBaseTakenRus = "{0} захватили все базы на {1}", TextEveryBaseTakenEng = "{0} took every base at {1}";

    private MatchRecorder? recorder;
    private int shownRevision = -1;
    private int shownPalette = -1;
    private readonly List<Image> segments = new();
    private int segmentsUsed;
    private readonly List<GameObject> legendEntries = new();

    /// <summary>Fills the panel from the recorder; the stats follow it while it still settles its last row.</summary>
    public void Show(MatchRecorder source)
    {
        recorder = source;
        bool rus = TranslateControllerGame.IsRussian();
        TranslateControllerGame.Show(TextStatsCaptions, rus ? TextStatsCaptionsRus : TextStatsCaptionsEng);
        TranslateControllerGame.Show(TextGraphTitle, rus ? TextGraphTitleRus : TextGraphTitleEng);
        ShowValues(source);
        DrawTimeline(source);
    }

    public void OnFrame()
    {
        if (recorder is null) return;
        if (recorder.Revision != shownRevision) ShowValues(recorder);
        // The colour-vision switch recolours the palette; the outcome's faction name, the lines and the legend follow it.
        if (BattlePalette.Version != shownPalette) DrawTimeline(recorder);
    }

    private void DrawTimeline(MatchRecorder source)
    {
        shownPalette = BattlePalette.Version;
        TranslateControllerGame.Show(TextOutcome, Outcome(source, TranslateControllerGame.IsRussian()));
        DrawGraph(source.Rows);
        DrawLegend(source.Rows);
    }

    private void ShowValues(MatchRecorder source)
    {
        shownRevision = source.Revision;
        var rows = source.Rows;
        var last = rows.Length > 0 ? rows[^1] : default;
        var inv = CultureInfo.InvariantCulture;
        TranslateControllerGame.Show(TextStatsValues, string.Join('\n',
            FormatTime(source.MatchSeconds),
            last.Captures.ToString(inv),
            last.Kills.ToString(inv),
            last.Coins.ToString(inv),
            source.LargestArmy.ToString(inv)));
    }

    public string Outcome(MatchRecorder source, bool rus)
    {
        string time = FormatTime(source.MatchSeconds);
        if (source.IsWin) return string.Format(CultureInfo.InvariantCulture, rus ? TextWinTimeRus : TextWinTimeEng, time);
        var reason = source.Defeat;
        string? format = reason.Kind switch
        {
            DefeatKind.LastBaseTaken => rus ? TextLastBaseTakenRus : TextLastBaseTakenEng,
            DefeatKind.EveryBaseTaken => rus ? TextEveryBaseTakenRus : TextEveryBaseTakenEng,
            _ => null,
        };
        if (format is null) return string.Empty;
        string name = string.Concat("<", ColorsFraction.instance?.GetColorTextFraction(reason.Fraction), ">",
            TranslateControllerGame.instance?.GetTextNameFraction(reason.Fraction), "</color>");
        return string.Format(CultureInfo.InvariantCulture, format, name, FormatTime(reason.Seconds));
    }

    /// <summary>Minutes and seconds ("3:07"), with hours in front once a match passes one ("1:02:07").</summary>
    public static string FormatTime(double seconds)
    {
        long s = (long)Math.Max(0, seconds);
        long h = s / 3600, m = s / 60 % 60, sec = s % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{sec:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{sec:00}");
    }

    /// <summary>The factions that held a base at some moment of the match, in column order.</summary>
    private static List<Fractions> Present(ReadOnlySpan<MatchSample> rows)
    {
        var present = new List<Fractions>();
        foreach (var f in MatchRecorder.ColumnOrder)
        {
            int slot = FactionCounts.Slot(f);
            foreach (ref readonly var row in rows)
                if (row.Bases[slot] > 0) { present.Add(f); break; }
        }
        return present;
    }

    private void DrawGraph(ReadOnlySpan<MatchSample> rows)
    {
        segmentsUsed = 0;
        if (Graph?.GetComponent<RectTransform>() is not { } plot || rows.Length == 0)
        {
            HideUnusedSegments();
            return;
        }
        float width = plot.SizeDelta.X, height = plot.SizeDelta.Y;
        var first = rows[0];
        int total = 0;
        for (int i = 0; i < MatchRecorder.FactionCount; i++) total += first.Bases[i];
        total = Math.Max(1, total);
        float end = rows[^1].Seconds;
        int columns = Math.Max(1, GraphColumns);
        float column = width / columns;
        float thickness = LineThickness > 0 ? LineThickness : 4;

        var present = Present(rows);
        for (int k = 0; k < present.Count; k++)
        {
            var f = present[k];
            int slot = FactionCounts.Slot(f);
            var color = FactionColor(f);
            // Equal counts would hide one line under another; each faction keeps its own lane a line apart.
            float lane = (k - (present.Count - 1) / 2f) * thickness;
            float Y(int v) => Math.Clamp(height - v * height / total + lane, thickness / 2, height - thickness / 2);

            int value = rows[0].Bases[slot];
            float runStart = 0;
            for (int i = 1; i < rows.Length; i++)
            {
                int next = rows[i].Bases[slot];
                if (next == value) continue;
                float x = end > 0 ? MathF.Round(rows[i].Seconds / end * columns) * column : 0;
                // Every change inside one column becomes one vertical stroke over the range it covered.
                int low = Math.Min(value, next), high = Math.Max(value, next);
                while (i + 1 < rows.Length && rows[i + 1].Bases[slot] != next
                       && (end > 0 ? MathF.Round(rows[i + 1].Seconds / end * columns) * column : 0) == x)
                {
                    next = rows[++i].Bases[slot];
                    low = Math.Min(low, next);
                    high = Math.Max(high, next);
                }
                if (x > runStart) Horizontal(runStart, x, Y(value), thickness, color);
                Vertical(x, Y(high), Y(low), thickness, color);
                runStart = x;
                value = next;
            }
            Horizontal(runStart, width, Y(value), thickness, color);
        }
        HideUnusedSegments();
        var inv = CultureInfo.InvariantCulture;
        TranslateControllerGame.Show(TextAxisTop, total.ToString(inv));
        TranslateControllerGame.Show(TextAxisBottom, "0");
        TranslateControllerGame.Show(TextAxisStart, FormatTime(0));
        TranslateControllerGame.Show(TextAxisEnd, FormatTime(end));
    }

    private void Horizontal(float x0, float x1, float y, float thickness, Color color) =>
        Segment(new Vector2(x0, y - thickness / 2), new Vector2(x1 - x0, thickness), color);

    private void Vertical(float x, float yTop, float yBottom, float thickness, Color color) =>
        Segment(new Vector2(x - thickness / 2, yTop - thickness / 2), new Vector2(thickness, yBottom - yTop + thickness), color);

    private void Segment(Vector2 topLeft, Vector2 size, Color color)
    {
        Image image;
        if (segmentsUsed < segments.Count)
        {
            image = segments[segmentsUsed];
        }
        else
        {
            var go = new GameObject("GraphLine", Graph!.Transform);
            go.AddComponent<RectTransform>();
            image = go.AddComponent<Image>();
            image.RaycastTarget = false;
            segments.Add(image);
        }
        segmentsUsed++;
        image.GameObject.SetActive(true);
        image.GameObject.GetComponent<RectTransform>()!.Pin(Vector2.Zero, size, topLeft);
        image.Color = color;
    }

    private void HideUnusedSegments()
    {
        for (int i = segmentsUsed; i < segments.Count; i++) segments[i].GameObject.SetActive(false);
    }

    private void DrawLegend(ReadOnlySpan<MatchSample> rows)
    {
        foreach (var e in legendEntries) GameObject.Destroy(e);
        legendEntries.Clear();
        if (Legend?.GetComponent<RectTransform>() is not { } area) return;
        var present = Present(rows);
        int perRow = Math.Max(1, LegendColumns);
        float fontSize = LegendFontSize > 0 ? LegendFontSize : 24;
        float cellWidth = area.SizeDelta.X / perRow, cellHeight = fontSize * 1.4f;
        for (int k = 0; k < present.Count; k++)
        {
            var f = present[k];
            var entry = new GameObject("Legend" + f, Legend.Transform);
            entry.AddComponent<RectTransform>().Pin(Vector2.Zero, new Vector2(cellWidth, cellHeight),
                new Vector2(k % perRow * cellWidth, k / perRow * cellHeight));
            // The faction's symbol on its dark disc, as the top list and the army labels show it.
            float disc = fontSize * 1.2f, inner = disc / FactionSymbols.BadgeScale;
            var badge = LegendImage(entry, "Badge", new Vector2(0, 0.5f), disc, new Sprite("SymbolBadge", SpriteShape.Circle, FactionSymbols.BadgeBackground));
            LegendImage(badge, "Symbol", new Vector2(0.5f, 0.5f), inner,
                ColorsFraction.instance?.GetImageFraction(f) ?? FactionSymbols.Sprite(f, "Symbol" + f, FactionColor(f)));
            var nameGo = new GameObject("Name", entry.Transform);
            nameGo.AddComponent<RectTransform>().Pin(new Vector2(0, 0.5f), new Vector2(cellWidth - fontSize * 1.5f, cellHeight), new Vector2(fontSize * 1.5f, 0));
            var name = nameGo.AddComponent<Label>();
            name.Text = TranslateControllerGame.instance?.GetTextNameFraction(f) ?? f.ToString();
            name.FontSize = fontSize;
            name.Alignment = TextAlignment.Left;
            name.Wrap = false;
            name.Color = TextStatsCaptions?.Color ?? Color.White;
            legendEntries.Add(entry);
        }
    }

    private static GameObject LegendImage(GameObject parent, string name, Vector2 anchor, float size, Sprite sprite)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Pin(anchor, new Vector2(size, size), Vector2.Zero);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return go;
    }

    /// <summary>The faction's colour as its balls show it.</summary>
    private static Color FactionColor(Fractions f)
    {
        var palette = ColorsFraction.instance;
        return palette?.GetMaterialFraction(f)?.Color ?? Color.FromHex(palette?.GetColorTextFraction(f)) ?? Color.White;
    }
}
