using System.Numerics;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The records screen a desktop player reaches from the menu's achievements and leaderboard buttons: a window over
/// the menu with the six achievements on the left and the best-matches table on the right. Built hidden; open it
/// with <see cref="RecordsScreen.Open"/>, which also writes its texts in the device's language. It needs nothing else
/// of the scene, so a test or a tool can build it alone.
/// </summary>
public sealed partial class RecordsScreen
{
    /// <summary>1440 units: the canvas width a square window shows, so the panel fits any window from square to wide.</summary>
    internal static readonly Vector2 PanelSize = new(1440, 960);
    private const float AchievementsWidth = 600;
    private const float TableWidth = 740;
    private const float RowHeight = 96;
    private const float TableRowHeight = 56;

    internal static RecordsScreen Build(GameObject canvas)
    {
        var (window, panel) = UiKit.Window(canvas, "WindowRecords", PanelSize);
        var screen = window.AddComponent<RecordsScreen>();
        screen.TextColor = UiKit.TextColor;
        screen.ProgressColor = UiKit.ButtonColor;
        screen.DoneColor = UiKit.Gold;

        screen.TextHeading = UiKit.Heading(panel, "TextRecordsHeading", "");
        UiKit.Icon(panel, "RecordsIcon", SpriteShape.Trophy, UiKit.Gold, UiKit.Top, new Vector2(72, 72), new Vector2(-260, 40));
        UiKit.IconButton(panel, "ButtonCloseRecords", SpriteShape.Cross, UiKit.TopRight, 80, new Vector2(-28, 28), screen.Close);

        // Left column: the achievements.
        var left = UiKit.Node("Achievements", panel, UiKit.TopLeft, new Vector2(AchievementsWidth, 700), new Vector2(30, 130));
        screen.TextAchievements = SectionHeading(left, "TextAchievements", "", AchievementsWidth);
        screen.Achievements = new RecordsScreen.AchievementRow[6];
        for (int i = 0; i < 6; i++) screen.Achievements[i] = BuildAchievementRow(left, i, new Vector2(0, 76 + i * RowHeight));

        // Right column: the best matches.
        var right = UiKit.Node("BestMatches", panel, UiKit.TopRight, new Vector2(TableWidth, 700), new Vector2(-30, 130));
        screen.TextBestMatches = SectionHeading(right, "TextBestMatches", "", TableWidth);
        var header = UiKit.Node("Header", right, UiKit.TopLeft, new Vector2(TableWidth, TableRowHeight), new Vector2(0, 76));
        UiKit.Panel(header, UiKit.PanelColor, 12);
        Cell(header, "ColumnRank", "#", Columns.Rank);
        screen.TextColumnDate = Cell(header, "ColumnDate", "", Columns.Date);
        screen.TextColumnLevel = Cell(header, "ColumnLevel", "", Columns.Level);
        screen.TextColumnKills = Cell(header, "ColumnKills", "", Columns.Kills);
        screen.TextColumnCaptures = Cell(header, "ColumnCaptures", "", Columns.Captures);
        screen.BestMatches = new RecordsScreen.MatchRow[PlayerRecords.BestMatchesKept];
        for (int i = 0; i < screen.BestMatches.Length; i++)
        {
            var row = UiKit.Node("Match" + (i + 1), right, UiKit.TopLeft, new Vector2(TableWidth, TableRowHeight), new Vector2(0, 76 + (i + 1) * TableRowHeight + 4));
            // Alternate rows are shaded so the eye can follow a row across.
            if (i % 2 == 1) UiKit.Panel(row, new Color(1, 1, 1, 0.05f), 10);
            // The whole row is the button that plays the match's replay; the eye at its end says so.
            var watch = UiKit.Stretched("Watch", row).AddComponent<Button>();
            watch.Color = new Color(1, 1, 1, 0.03f);
            watch.CornerRadius = 10;
            int rank = i;
            watch.AddListener(() => screen.WatchReplay(rank));
            var eye = UiKit.Icon(row, "WatchIcon", SpriteShape.Eye, UiKit.DimTextColor, new Vector2(1, 0.5f), new Vector2(36, 36), new Vector2(-14, 0));
            screen.BestMatches[i] = new RecordsScreen.MatchRow
            {
                Row = row,
                Watch = watch,
                WatchIcon = eye,
                TextRank = Cell(row, "Rank", "", Columns.Rank),
                TextDate = Cell(row, "Date", "", Columns.Date),
                TextLevel = Cell(row, "Level", "", Columns.Level),
                TextKills = Cell(row, "Kills", "", Columns.Kills),
                TextCaptures = Cell(row, "Captures", "", Columns.Captures),
            };
            if (i == 0) screen.BestMatches[0].TextKills!.Color = UiKit.Gold;
            row.SetActive(false);
        }
        var empty = UiKit.Node("TextNoMatches", right, UiKit.TopLeft, new Vector2(TableWidth - 40, 200), new Vector2(20, 76 + TableRowHeight + 40));
        screen.TextNoMatches = empty.AddComponent<Label>();
        screen.TextNoMatches.FontSize = 34;
        screen.TextNoMatches.Color = UiKit.TextColor.WithAlpha(0.75f);
        var problem = UiKit.Node("TextReplayProblem", right, UiKit.TopLeft, new Vector2(TableWidth, 80), new Vector2(0, 76 + 11 * TableRowHeight + 12));
        screen.TextReplayProblem = problem.AddComponent<Label>();
        screen.TextReplayProblem.FontSize = 24;
        screen.TextReplayProblem.Color = UiKit.Gold;
        screen.TextReplayProblem.Alignment = TextAlignment.Left;
        problem.SetActive(false);

        (_, screen.TextClose) = UiKit.Button(panel, "ButtonCloseRecordsBottom", "", SpriteShape.Check, UiKit.Bottom,
            new Vector2(300, 84), new Vector2(0, -30), screen.Close, UiKit.QuietButtonColor);
        return screen;
    }

    /// <summary>Left edges and widths of the table's columns, in the column's units.</summary>
    private static class Columns
    {
        public static readonly (float X, float W) Rank = (0, 46), Date = (46, 180), Level = (226, 140), Kills = (366, 200), Captures = (566, 174);
    }

    private static Label SectionHeading(GameObject column, string name, string text, float width)
    {
        var go = UiKit.Node(name, column, UiKit.TopLeft, new Vector2(width, 64), Vector2.Zero);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 44;
        label.Alignment = TextAlignment.Left;
        label.Color = UiKit.Gold;
        return label;
    }

    private static RecordsScreen.AchievementRow BuildAchievementRow(GameObject column, int index, Vector2 offset)
    {
        var row = UiKit.Node("Achievement" + (index + 1), column, UiKit.TopLeft, new Vector2(AchievementsWidth, RowHeight - 10), offset);
        UiKit.Panel(row, UiKit.PanelColor, 14);
        var badge = UiKit.Icon(row, "Badge", index < 3 ? SpriteShape.Flag : SpriteShape.Star, UiKit.TextColor, new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(18, 0));
        // Each box is a full line high (1.2 times its font), or the painter clips the letters' tops.
        var name = Text(row, "TextName", 34, new Vector2(96, 0), new Vector2(320, 42));
        var goal = Text(row, "TextGoal", 30, new Vector2(96, 40), new Vector2(AchievementsWidth - 120, 36));
        goal.Color = UiKit.TextColor.WithAlpha(0.7f);
        var progress = Text(row, "TextProgress", 30, new Vector2(AchievementsWidth - 250, 2), new Vector2(230, 44));
        progress.Alignment = TextAlignment.Right;

        // The bar runs under both lines, so a long goal in either language never meets it.
        var track = UiKit.Node("ProgressTrack", row, UiKit.TopLeft, new Vector2(AchievementsWidth - 116, 10), new Vector2(96, 76));
        UiKit.Panel(track, new Color(1, 1, 1, 0.12f), 5);
        var fillGo = UiKit.Stretched("ProgressFill", track);
        var fill = UiKit.Panel(fillGo, UiKit.ButtonColor, 5);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return new RecordsScreen.AchievementRow { TextName = name, TextGoal = goal, TextProgress = progress, ProgressFill = fill, Badge = badge };
    }

    private static Label Text(GameObject parent, string name, float size, Vector2 offset, Vector2 box)
    {
        var go = UiKit.Node(name, parent, UiKit.TopLeft, box, offset);
        var label = go.AddComponent<Label>();
        label.FontSize = size;
        label.Alignment = TextAlignment.Left;
        label.Color = UiKit.TextColor;
        label.Wrap = false;
        return label;
    }

    private static Label Cell(GameObject row, string name, string text, (float X, float W) column)
    {
        var go = UiKit.Node(name, row, new Vector2(0, 0.5f), new Vector2(column.W, TableRowHeight), new Vector2(column.X + 12, 0));
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 30;
        label.Alignment = TextAlignment.Left;
        label.Color = UiKit.TextColor;
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// What the menu's achievements and leaderboard buttons do: a device opens the game services' own screens
    /// (signing in first if need be); the desktop, which has no services to sign in to, opens the records screen.
    /// </summary>
    internal static void OpenAchievements(RecordsScreen? screen)
    {
        if (Application.IsMobilePlatform) SceneController.instance?.ShowAchivements();
        else screen?.Open();
    }

    internal static void OpenLeaderboard(RecordsScreen? screen)
    {
        if (Application.IsMobilePlatform) SceneController.instance?.ShowLeaderboards();
        else screen?.Open();
    }
}
