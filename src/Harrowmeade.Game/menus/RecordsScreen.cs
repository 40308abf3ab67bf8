using System.Globalization;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game;

/// <summary>
/// The desktop's records screen: the six achievements with the player's progress toward each one's steps, and the
/// table of his best matches by enemy balls destroyed. It reads the records file when it is opened and writes
/// nothing. In the menu it is one of the windows Esc closes.
/// </summary>
public sealed partial class RecordsScreen : Component
{
    /// <summary>One achievement's row: its name, what it asks, the progress bar and its count, the badge when done.</summary>
    public sealed class AchievementRow
    {
        public Label? TextName;
        public Label? TextGoal;
        public Label? TextProgress;
        public Image? ProgressFill;
        public Image? Badge;
    }

    /// <summary>The cells of one row of the best-matches table.</summary>
    public sealed class MatchRow
    {
        public GameObject? Row;
        /// <summary>The row as a button that plays the match's replay, and the eye that shows it has one.</summary>
        public Button? Watch;
        public Image? WatchIcon;
        public Label? TextRank, TextDate, TextLevel, TextKills, TextCaptures;
    }

    /// <summary>Invader I to III, then Commander I to III.</summary>
    public AchievementRow[] Achievements = [];

    private static readonly string[] Tiers = ["I", "II", "III"];
    public MatchRow[] BestMatches = [];

    public Label? TextHeading, TextAchievements, TextBestMatches, TextNoMatches, TextClose;

    /// <summary>Why a best match's replay could not be played (one line, the reader's own).</summary>
    public Label? TextReplayProblem;
    public string TextNoReplayRus = "У этого матча нет повтора.", TextNoReplayEng = "This match has no replay.";
    public string TextBadReplayRus = "Повтор не открывается: ", TextBadReplayEng = "The replay cannot be played: ";
    public Label? TextColumnDate, TextColumnLevel, TextColumnKills, TextColumnCaptures;

    public Color TextColor = new(0.96f, 0.97f, 1f);
    public Color ProgressColor = new(0.22f, 0.48f, 0.85f);
    public Color DoneColor = new(1f, 0.83f, 0.25f);
    public Color NotDoneBadgeColor = new(0.45f, 0.48f, 0.55f);

    public string TextHeadingRus = "Рекорды", TextHeadingEng = "Records";
    public string TextAchievementsRus = "Достижения", TextAchievementsEng = "Achievements";
    public string TextBestMatchesRus = "Лучшие матчи", TextBestMatchesEng = "Best matches";
    public string TextInvaderRus = "Захватчик", TextInvaderEng = "Invader";
    public string TextCommanderRus = "Полководец", TextCommanderEng = "Commander";
    /// <summary>"{0}" is the number of steps.</summary>
    public string TextInvaderGoalRus = "Захватите баз: {0}", TextInvaderGoalEng = "Capture {0} bases";
    public string TextCommanderGoalRus = "Уничтожьте врагов: {0}", TextCommanderGoalEng = "Destroy {0} enemy balls";
    public string TextColumnDateRus = "Дата", TextColumnDateEng = "Date";
    public string TextColumnLevelRus = "Уровень", TextColumnLevelEng = "Level";
    public string TextColumnKillsRus = "Уничтожено", TextColumnKillsEng = "Destroyed";
    public string TextColumnCapturesRus = "Захвачено", TextColumnCapturesEng = "Captured";
    public string TextSandboxRus = "Песочница", TextSandboxEng = "Sandbox";
    public string TextNoMatchesRus = "Матчей пока нет. Сыграйте матч и вернитесь в меню — он появится здесь.",
        TextNoMatchesEng = "No matches yet. Play a match and return to the menu to see it here.";
    public string TextCloseRus = "Закрыть", TextCloseEng = "Close";

    /// <summary>The records as last read; for tests and tools.</summary>
    public PlayerRecords? Shown { get; private set; }

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Shows the screen with what the records file holds now; in the menu it opens as the menu's windows do.</summary>
    public void Open()
    {
        Refresh();
        if (MenuPanels.instance is { } panels) panels.Open(GameObject);
        else GameObject.SetActive(true);
    }

    public void Close()
    {
        if (MenuPanels.instance is { } panels) panels.Close(GameObject);
        else GameObject.SetActive(false);
    }

    /// <summary>Reads the records file and writes every text in the device's language.</summary>
    public void Refresh()
    {
        bool rus = TranslateControllerGame.IsRussian();
        string Pick(string r, string e) => rus ? r : e;
        var records = PlayerRecords.Load(Application.PersistentDataPath);
        Shown = records;

        TranslateControllerGame.Show(TextHeading, Pick(TextHeadingRus, TextHeadingEng));
        TranslateControllerGame.Show(TextAchievements, Pick(TextAchievementsRus, TextAchievementsEng));
        TranslateControllerGame.Show(TextBestMatches, Pick(TextBestMatchesRus, TextBestMatchesEng));
        TranslateControllerGame.Show(TextClose, Pick(TextCloseRus, TextCloseEng));
        TranslateControllerGame.Show(TextColumnDate, Pick(TextColumnDateRus, TextColumnDateEng));
        TranslateControllerGame.Show(TextColumnLevel, Pick(TextColumnLevelRus, TextColumnLevelEng));
        TranslateControllerGame.Show(TextColumnKills, Pick(TextColumnKillsRus, TextColumnKillsEng));
        TranslateControllerGame.Show(TextColumnCaptures, Pick(TextColumnCapturesRus, TextColumnCapturesEng));
        TranslateControllerGame.Show(TextNoMatches, Pick(TextNoMatchesRus, TextNoMatchesEng));

        for (int i = 0; i < Achievements.Length && i < 6; i++)
        {
            bool invader = i < 3;
            int steps = (invader ? ServiceAccounts.InvaderSteps : ServiceAccounts.CommanderSteps)[i % 3];
            long done = invader ? records.BasesCaptured : records.EnemyBallsDestroyed;
            string name = invader ? Pick(TextInvaderRus, TextInvaderEng) : Pick(TextCommanderRus, TextCommanderEng);
            string goal = invader ? Pick(TextInvaderGoalRus, TextInvaderGoalEng) : Pick(TextCommanderGoalRus, TextCommanderGoalEng);
            ShowAchievement(Achievements[i], name + " " + Tiers[i % 3], string.Format(CultureInfo.InvariantCulture, goal, Count(steps, rus)), done, steps, rus);
        }

        TextNoMatches?.GameObject.SetActive(records.BestMatches.Count == 0);
        for (int i = 0; i < BestMatches.Length; i++)
        {
            var row = BestMatches[i];
            bool used = i < records.BestMatches.Count;
            row.Row?.SetActive(used);
            if (!used) continue;
            var match = records.BestMatches[i];
            TranslateControllerGame.Show(row.TextRank, (i + 1).ToString(CultureInfo.InvariantCulture));
            TranslateControllerGame.Show(row.TextDate, Date(match.DateUtc, rus));
            TranslateControllerGame.Show(row.TextLevel, match.Sandbox ? Pick(TextSandboxRus, TextSandboxEng) : match.Level.ToString(CultureInfo.InvariantCulture));
            TranslateControllerGame.Show(row.TextKills, Count(match.Kills, rus));
            TranslateControllerGame.Show(row.TextCaptures, Count(match.Captures, rus));
            bool watchable = ReplayOf(match) is string path && File.Exists(path);
            if (row.Watch is not null) row.Watch.Interactable = watchable;
            row.WatchIcon?.GameObject.SetActive(watchable);
        }
        TextReplayProblem?.GameObject.SetActive(false);
    }

    private static string? ReplayOf(MatchRecord match) => ReplayLibrary.PathOf(ReplayLibrary.DefaultFolder, match.Replay);

    /// <summary>Plays the replay of the best match at this rank; a file that cannot be played says why under the table.</summary>
    public void WatchReplay(int rank)
    {
        if (Shown is not { } records || rank < 0 || rank >= records.BestMatches.Count) return;
        bool rus = TranslateControllerGame.IsRussian();
        string? problem = null;
        if (ReplayOf(records.BestMatches[rank]) is not string path || !File.Exists(path)) problem = rus ? TextNoReplayRus : TextNoReplayEng;
        else
        {
            // What the menu changed is kept as a scene change keeps it; the playback then holds the store.
            SaveInfo.instance?.SaveAllDatas();
            if (ReplayPlayer.Watch(path, out var why) is null) problem = (rus ? TextBadReplayRus : TextBadReplayEng) + why;
        }
        if (problem is null) AudioController.instance?.ClickPlay();
        TranslateControllerGame.Show(TextReplayProblem, problem);
        TextReplayProblem?.GameObject.SetActive(problem is not null);
    }

    private void ShowAchievement(AchievementRow row, string name, string goal, long done, int steps, bool rus)
    {
        long shown = Math.Min(done, steps);
        bool complete = done >= steps;
        TranslateControllerGame.Show(row.TextName, name);
        TranslateControllerGame.Show(row.TextGoal, goal);
        TranslateControllerGame.Show(row.TextProgress, Count(shown, rus) + " / " + Count(steps, rus));
        if (row.ProgressFill is { } fill)
        {
            fill.FillAmount = steps > 0 ? (float)shown / steps : 1;
            fill.Color = complete ? DoneColor : ProgressColor;
        }
        if (row.Badge is { } badge) badge.Color = complete ? DoneColor : NotDoneBadgeColor;
        if (row.TextProgress is { } progress) progress.Color = complete ? DoneColor : TextColor;
    }

    /// <summary>Digits grouped by thousands: "10,000" in English, "10 000" in Russian (the labels showing them do not wrap).</summary>
    internal static string Count(long n, bool rus)
    {
        string text = n.ToString("#,0", CultureInfo.InvariantCulture);
        return rus ? text.Replace(',', ' ') : text;
    }

    /// <summary>The match's day on this computer's calendar.</summary>
    internal static string Date(DateTime utc, bool rus)
    {
        var local = utc.ToLocalTime();
        return rus ? local.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture) : local.ToString("d MMM yyyy", CultureInfo.InvariantCulture);
    }
}
