/*
 * Checks that matches end up in the player's records file with the right counters, level and
 * order, and that the records screen and the menu's buttons show them. RecordsTests mostly drives
 * a FlowRig: it loads a scene, writes the kill and capture counters into the scene's controller,
 * leaves the scene, then reads the file back from the device's data folder with
 * PlayerRecords.Load. Other tests use PlayerRecords without a scene, or build the screen alone
 * over a folder filled beforehand. RecordsInPlayTests plays the real game scene through MatchRig
 * and leaves it by the windows' own buttons. The counters must be set after a scene is loaded and
 * before it is left, since leaving is what records them.
 */
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Services;

/// <summary>
/// The tests share no fields: a test makes its own rig or folder, so no records pass from one to
/// the next.
/// </summary>
public class RecordsTests
{
    private static string RecordsPath(FlowRig rig) => PlayerRecords.PathIn(rig.Host.Engine.Device.PersistentDataPath);

    /// <summary>
    /// Reads the file afresh on each call, so an assertion sees what reached the disk and not an
    /// object still in memory. Loading can also change the folder: a file it cannot read is moved
    /// aside.
    /// </summary>
    private static PlayerRecords Stored(FlowRig rig) => PlayerRecords.Load(rig.Host.Engine.Device.PersistentDataPath);

    /// <summary>Plays one visit to the game scene with the given counters and leaves it the given way.</summary>
    private static void Visit(FlowRig rig, int kills, int captures, string leave = "menu")
    {
        // The counters belong to the controller of the loaded scene, so the load has to come
        // first.
        rig.Load(1);
        rig.Controller!.BallsKilledInGame = kills;
        rig.Controller.CapturedBases = captures;
        switch (leave)
        {
            case "menu": rig.Controller.StartScene(0); break;
            case "next": rig.Controller.StartScene(1); break;
            default: rig.Controller.Restart(); break;
        }
        // Leaving only asks for the next scene; this frame carries the change out, so that a
        // following Visit starts from a settled state.
        rig.Host.Step();
    }

    /// <summary>
    /// Two visits in one run, on the desktop and on a device: the records must come out the same on
    /// both, while only the device reports to the game services.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_match_for_the_menu_adds_its_counters_and_the_services_report_is_unchanged(bool mobile)
    {
        var rig = new FlowRig(mobile, reachable: false) { LevelNumber = 4 };
        // A match without a kill or a capture is still a match: it adds nothing to the totals but
        // takes a row of its own, the (0, 0, 4) expected below.
        Visit(rig, kills: 0, captures: 0);
        Visit(rig, kills: 37, captures: 6);
        var records = Stored(rig);
        Assert.Equal(37, records.EnemyBallsDestroyed);
        Assert.Equal(6, records.BasesCaptured);
        // Best first, so the second visit, with 37 kills, stands above the earlier one with none.
        Assert.Equal([(37, 6, 4), (0, 0, 4)], records.BestMatches.Select(m => (m.Kills, m.Captures, m.Level)));
        // The date is taken from the clock during the test, so only a range can be checked: five
        // minutes back for a slow run, one ahead for small clock differences.
        Assert.InRange(records.BestMatches[0].DateUtc, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(1));
        // The report of the last visit is the one the services always had: seven calls with that visit's counts.
        Assert.Equal(mobile ? 7 * 2 : 0, rig.Services.Calls.Count(c => c.StartsWith("Achievement", StringComparison.Ordinal) || c.StartsWith("Score", StringComparison.Ordinal)));
    }

    /// <summary>Every way out of a match ends it for the records, once: a second way out of the same scene adds nothing.</summary>
    [Theory]
    [InlineData("next", "quit")]
    [InlineData("restart", "quit")]
    [InlineData("menu", "quit")]
    [InlineData("quit", "restart")]
    public void Every_match_is_recorded_once_however_it_is_left(string leave, string thenAlso)
    {
        var rig = new FlowRig(mobile: false) { LevelNumber = 4 };
        rig.Load(1);
        rig.Controller!.BallsKilledInGame = 12;
        rig.Controller.CapturedBases = 2;
        // Kept in a local so that both ways out go through the same scene's controller, whatever
        // the rig would hand out after the first.
        var controller = rig.Controller;
        Leave(rig, controller, leave);
        // No frame runs between the two calls, so the second way out finds the scene that the
        // first one has already ended. A second recording would show as a second row and as totals
        // of 24 and 4.
        Leave(rig, controller, thenAlso);
        var records = Stored(rig);
        // The collection must hold exactly this one row, so a duplicate fails here even if the
        // totals were right.
        Assert.Equal([(12, 2, 4)], records.BestMatches.Select(m => (m.Kills, m.Captures, m.Level)));
        Assert.Equal((12, 2), (records.EnemyBallsDestroyed, records.BasesCaptured));

        static void Leave(FlowRig rig, SceneController controller, string how)
        {
            switch (how)
            {
                case "menu": controller.StartScene(0); break;
                case "next": controller.StartScene(1); break;
                case "restart": controller.Restart(); break;
                default: rig.Host.Quit(); break;
            }
        }
    }

    /// <summary>
    /// Quitting records a match only where one is being played. The check is on the file itself,
    /// since an empty records object would not tell an absent file from one written without
    /// matches.
    /// </summary>
    [Fact]
    public void Quitting_in_the_menu_records_no_match()
    {
        var rig = new FlowRig(mobile: false);
        rig.Load(0);
        rig.Host.Step();
        rig.Host.Quit();
        Assert.False(File.Exists(RecordsPath(rig)));
    }

    [Fact]
    public void The_table_keeps_the_ten_best_by_kills_then_captures_then_the_earlier_match()
    {
        var folder = TestFolders.New("records");
        // A fixed UTC day makes the dates exact, so the tie on the date and the round trip through
        // the file can be checked to the value.
        var day = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        var records = new PlayerRecords();
        // (kills, captures): two ties on kills, one full tie told apart by the date.
        (int K, int C)[] matches = [(5, 1), (90, 3), (40, 2), (40, 7), (0, 0), (12, 1), (77, 4), (3, 0), (61, 2), (12, 1), (8, 8), (100, 1)];
        // Match i gets level i + 1 and a date i days on, so a level read back tells which entry it
        // was: level 6 is matches[5]. Only matches[6], the one with 77 kills, is a sandbox match.
        for (int i = 0; i < matches.Length; i++) records.Add(new MatchRecord(day.AddDays(i), i + 1, i == 6, matches[i].K, matches[i].C));
        Assert.True(records.Save(folder));

        var back = PlayerRecords.Load(folder);
        // Twelve matches go in and ten rows come out, but the totals cover all twelve: 448 kills
        // and 30 captures, including the 3 kills of a match that fell off the table.
        Assert.Equal(matches.Sum(m => m.K), back.EnemyBallsDestroyed);
        Assert.Equal(matches.Sum(m => m.C), back.BasesCaptured);
        Assert.Equal([100, 90, 77, 61, 40, 40, 12, 12, 8, 5], back.BestMatches.Select(m => m.Kills));
        // Of the two matches with 40 kills, the one with 7 captures comes before the one with 2,
        // which puts it at index 4.
        Assert.Equal(7, back.BestMatches[4].Captures);
        // Both matches are (12, 1), so only the date is left to decide: level 6 was played four
        // days before level 10 and stays ahead.
        Assert.Equal([6, 10], back.BestMatches.Where(m => m.Kills == 12).Select(m => m.Level));
        Assert.True(back.BestMatches[2].Sandbox);
        Assert.Equal(day.AddDays(11), back.BestMatches[0].DateUtc);
        // DateTime equality ignores the kind, so the line above would pass for a date read back as
        // local or unspecified; the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, back.BestMatches[0].DateUtc.Kind);
        Assert.Equal(["Records.json"], Directory.GetFiles(folder).Select(Path.GetFileName)); // no temporary file left behind
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Totals_at_the_largest_value_stay_there_and_the_file_still_loads()
    {
        var folder = TestFolders.New("records");
        // The file is written here by hand, without PlayerRecords.Save, so the folder has to be
        // made first.
        Directory.CreateDirectory(folder);
        File.WriteAllText(PlayerRecords.PathIn(folder), $$"""
            { "Version": 1, "BasesCaptured": {{long.MaxValue - 3}}, "EnemyBallsDestroyed": {{long.MaxValue}}, "BestMatches": [] }
            """);
        var records = PlayerRecords.Load(folder);

        // Nine captures on a total three short of the limit, and 40 kills on one already there:
        // plain addition would wrap both to negative numbers, and a negative total makes the file
        // unreadable at the next load.
        records.Add(new MatchRecord(DateTime.UtcNow, 5, false, 40, 9));
        Assert.True(records.Save(folder));

        var back = PlayerRecords.Load(folder);
        Assert.Equal((long.MaxValue, long.MaxValue), (back.BasesCaptured, back.EnemyBallsDestroyed));
        Assert.Equal(40, Assert.Single(back.BestMatches).Kills);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The contents fail at different depths: no JSON, JSON without an object, another version, a
    /// negative total, a negative count inside a row, text where a number belongs, and a file over
    /// the size limit.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("{\"Version\": 2, \"BasesCaptured\": 1}")]
    [InlineData("{\"Version\": 1, \"BasesCaptured\": -4, \"EnemyBallsDestroyed\": 0}")]
    [InlineData("{\"Version\": 1, \"BasesCaptured\": 1, \"EnemyBallsDestroyed\": 1, \"BestMatches\": [{\"Kills\": -1}]}")]
    [InlineData("{\"Version\": 1, \"BasesCaptured\": \"many\"}")]
    [InlineData("huge")]
    public void An_unreadable_records_file_is_kept_aside_and_the_next_match_starts_a_new_one(string content)
    {
        var rig = new FlowRig(mobile: false);
        // The menu is loaded before the bad file is put in place, so the load under test is the
        // one made by Stored below.
        rig.Load(0);
        string path = RecordsPath(rig);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The word huge is a marker, not content: it stands for a file one byte over MaxFileBytes,
        // which would be unwieldy as inline data.
        byte[] bytes = content == "huge" ? new byte[PlayerRecords.MaxFileBytes + 1] : System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, bytes);
        // Drops earlier lines, so the message found below must come from this load.
        DebugLog.ClearRecent();

        var records = Stored(rig);
        Assert.Empty(records.BestMatches);
        Assert.Equal(0, records.EnemyBallsDestroyed);
        Assert.False(File.Exists(path));
        var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, "Records.json.unreadable-*");
        // The set-aside copy is compared byte for byte: the player's data must survive even though
        // the game could not read it.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[Records] --> Unreadable records file", StringComparison.Ordinal));

        // The total is 9 and not more, so nothing of the unreadable file was carried over, and
        // writing the new file leaves the copy alone.
        Visit(rig, kills: 9, captures: 1);
        Assert.Equal(9, Stored(rig).EnemyBallsDestroyed);
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void A_records_file_that_cannot_be_written_is_logged_and_the_menu_still_loads()
    {
        var rig = new FlowRig(mobile: false);
        rig.Load(1);
        // A folder in the place of the file: the rename over it fails, whatever the user's rights.
        string path = RecordsPath(rig);
        // Made after the scene is loaded and before it is left, so the obstacle is first met when
        // the match is saved.
        Directory.CreateDirectory(path);
        DebugLog.ClearRecent();
        rig.Controller!.BallsKilledInGame = 5;
        rig.Controller.StartScene(0);
        rig.Host.Step();
        // The failed save must not stop the scene change: the player still arrives in the menu,
        // and the log line is the only trace.
        Assert.Equal(0, rig.Host.Engine.ActiveSceneIndex);
        Assert.Contains(DebugLog.Recent, l => l.StartsWith("[Records] --> ", StringComparison.Ordinal));
        Assert.True(Directory.Exists(path));
    }

    /// <summary>The records screen built alone in an empty scene, reading the folder the test filled.</summary>
    private static (HeadlessHost Host, RecordsScreen Screen) ScreenAlone(string language, Action<string>? fill = null)
    {
        DebugLog.EchoToConsole = false;
        var folder = TestFolders.New("records");
        // The folder is filled before the scene is built, so the screen finds the records from its
        // first read. TestFolders.New only names the folder; without a fill it does not exist.
        fill?.Invoke(folder);
        // Assigned by the scene's build function, which runs inside host.Load, so it is null until
        // then.
        RecordsScreen? screen = null;
        var device = new DeviceInfo { SystemLanguage = language, NetworkReachableOverride = false, PersistentDataPath = folder };
        var host = new HeadlessHost(new SceneRegistry().Add(0, "Records", () => screen = RecordsScreen.Build(UiKit.CanvasRoot("Canvas", 0))), device);
        host.Load(0);
        return (host, screen!);
    }

    /// <summary>
    /// The same numbers in two languages: names and goals are translated, and the thousands
    /// separator follows the language, not the machine the test runs on.
    /// </summary>
    [Theory]
    [InlineData("English", "Invader I", "Capture 10 bases", "10 / 10", "Commander III", "2,480 / 10,000", "Sandbox")]
    [InlineData("Russian", "Захватчик I", "Захватите баз: 10", "10 / 10", "Полководец III", "2 480 / 10 000", "Песочница")]
    public void The_screen_shows_progress_toward_each_step_target_and_the_table(string language, string firstName, string firstGoal,
        string firstProgress, string lastName, string lastProgress, string sandbox)
    {
        var (host, screen) = ScreenAlone(language, folder =>
        {
            var records = new PlayerRecords();
            // The two matches add up to 2,480 kills and 137 captures, the numbers the progress
            // rows are worked out from.
            records.Add(new MatchRecord(DateTime.UtcNow, 3, false, 2000, 130));
            records.Add(new MatchRecord(DateTime.UtcNow, 0, true, 480, 7));
            records.Save(folder);
        });
        Assert.False(screen.IsOpen);
        screen.Open();
        host.Step();
        var rows = screen.Achievements;
        Assert.Equal(firstName, rows[0].TextName!.Text);
        Assert.Equal(firstGoal, rows[0].TextGoal!.Text);
        // 137 captures against a goal of 10: both the text and the bar stop at the goal, giving 10
        // / 10 and a fill of 1.
        Assert.Equal(firstProgress, rows[0].TextProgress!.Text);
        Assert.Equal(1f, rows[0].ProgressFill!.FillAmount);
        // 137 captures toward 1,000 give 0.137; the last row has 2,480 of 10,000 kills, 0.248. The
        // third argument compares to three decimals.
        Assert.Equal(0.137f, rows[2].ProgressFill!.FillAmount, 3);
        Assert.Equal(lastName, rows[5].TextName!.Text);
        Assert.Equal(lastProgress, rows[5].TextProgress!.Text);
        Assert.Equal(0.248f, rows[5].ProgressFill!.FillAmount, 3);
        // The badge colour tells a reached goal from an open one: row 4 is done, while row 5 still
        // lacks 7,520 kills.
        Assert.Equal(screen.DoneColor, rows[4].Badge!.Color);
        Assert.NotEqual(screen.DoneColor, rows[5].Badge!.Color);

        // Two matches fill two rows; the rows without a match are hidden, not shown empty.
        Assert.Equal([true, true, false], screen.BestMatches.Take(3).Select(r => r.Row!.ActiveSelf));
        Assert.Equal("2,000".Replace(",", language == "Russian" ? " " : ","), screen.BestMatches[0].TextKills!.Text);
        // A sandbox match shows a word in the level column in place of its number. It is second
        // because 480 kills rank below 2,000.
        Assert.Equal(sandbox, screen.BestMatches[1].TextLevel!.Text);
        Assert.False(screen.TextNoMatches!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The folder does not exist here, so this covers the first opening by a player who has not
    /// finished a match.
    /// </summary>
    [Fact]
    public void With_no_records_yet_the_screen_says_so_and_shows_no_progress()
    {
        var (host, screen) = ScreenAlone("English");
        screen.Open();
        host.Step();
        Assert.True(screen.TextNoMatches!.GameObject.ActiveSelf);
        Assert.All(screen.BestMatches, r => Assert.False(r.Row!.ActiveSelf));
        Assert.All(screen.Achievements, r => Assert.Equal(0f, r.ProgressFill!.FillAmount));
        Assert.Equal("0 / 100", screen.Achievements[3].TextProgress!.Text);
        Assert.False(Directory.Exists(host.Engine.Device.PersistentDataPath)); // reading creates nothing
    }

    /// <summary>
    /// Both buttons lead to one place on each platform. The device is offline, so its services'
    /// side can be recognised by the connection window.
    /// </summary>
    [Theory]
    [InlineData(false, "ButtonAchievements", true)]
    [InlineData(false, "ButtonLeaderboard", true)]
    [InlineData(true, "ButtonAchievements", false)]
    [InlineData(true, "ButtonLeaderboard", false)]
    public void The_menus_buttons_open_the_records_on_the_desktop_and_the_services_on_a_device(bool mobile, string button, bool records)
    {
        DebugLog.EchoToConsole = false;
        Persistence.StoreScope.NewProcess();
        var services = new ScriptedGameServices();
        var device = new DeviceInfo
        {
            IsMobilePlatform = mobile,
            NetworkReachableOverride = false,
            GameServices = services,
            PersistentDataPath = TestFolders.New("records"),
        };
        var host = new HeadlessHost(GameEntry.CreateScenes(), device, seed: 5);
        host.Load(GameEntry.MenuScene);
        var hud = HudController.instance!;
        // A new profile opens the tutorial and an offline device the connection window: the player closes them first.
        host.Step();
        while (MenuPanels.instance!.Top is { } open) MenuPanels.instance.Close(open);
        // The button is found by its object name in the real menu scene, so renaming it in the
        // setup breaks this test.
        host.Engine.Objects.First(o => o.Name == button).GetComponent<Button>()!.Click();
        host.Step();
        // Single also requires that the menu holds exactly one records screen, on a device as well
        // as on the desktop.
        var screen = host.Engine.Objects.Select(o => o.GetComponent<RecordsScreen>()).OfType<RecordsScreen>().Single();
        Assert.Equal(records, screen.IsOpen);
        // Offline on a device: the services' buttons open the connection window instead of a sign-in.
        Assert.Equal(!records, hud.WindowUnableToConnect!.ActiveSelf);

        // The records are one of the menu's windows: Esc closes them as it closes the others.
        host.Input.TapKey(Key.Escape);
        host.Step();
        Assert.False(screen.IsOpen);
    }
}

/// <summary>
/// The same records seen from the real game scene, with real bases, result windows and buttons,
/// where a match has to end or be quit before its row appears.
/// </summary>
public class RecordsInPlayTests
{
    /// <summary>
    /// The real game scene: the player's faction takes every base and wins, which raises the profile's level before
    /// the player goes back to the menu. The records keep the level the match was played at and its counters.
    /// </summary>
    [Fact]
    public void A_won_match_left_for_the_menu_is_recorded_at_the_level_it_was_played()
    {
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 2, player: 1, red: 1, more: p => p.LevelNumber = 3);
        rig.Host.RunFrames(5);
        // ToList takes the bases before the first one changes hands: the filter reads
        // BaseFraction, which CapturedBase changes.
        foreach (var b in rig.World.AllBaseCaptures.Where(b => b.BaseFraction != Fractions.Green).ToList())
            b.CapturedBase(Fractions.Green);
        Assert.True(rig.RunToResult(600));
        Assert.Equal("win", MatchObserver.Result());
        // The win has already moved the profile from 3 to 4, so a record that read the level when
        // leaving would be wrong; the row below must say 3.
        Assert.Equal(4, SaveInfo.instance!.LevelNumber);
        // Taken over by hand, the bases were not captured in play: give the counters what a played match leaves.
        int kills = rig.Flow.BallsKilledInGame += 17, captures = rig.Flow.CapturedBases += 3;

        rig.Flow.StartScene(0);
        rig.Host.Step();
        var records = PlayerRecords.Load(rig.Device.PersistentDataPath);
        var match = Assert.Single(records.BestMatches);
        Assert.Equal((3, false, kills, captures), (match.Level, match.Sandbox, match.Kills, match.Captures));
        Assert.Equal(captures, records.BasesCaptured);
    }

    /// <summary>
    /// One visit to the game scene, three matches, each left another way through the windows' own buttons: a win and
    /// Next level, a defeat and Replay, then the pause window's Quit. All three are in the records file.
    /// </summary>
    [Fact]
    public void Three_matches_in_one_visit_are_all_recorded()
    {
        // The expected rows are gathered in played as the matches end, with the level the match
        // observer reports, and compared with the file at the end.
        var rig = new MatchRig();
        rig.LoadMatch(worldSize: 2, player: 1, red: 1, more: p => p.LevelNumber = 3);
        rig.Host.RunFrames(5);
        var played = new List<(int Level, int Kills, int Captures)>();

        EndWith(rig, Fractions.Green, kills: 21, played);
        Assert.Equal("win", MatchObserver.Result());
        ClickIn(rig, rig.Hud.WindowWin!, "ButtonNextLevel");
        // The build count proves that the button started a new match and did not merely close the
        // window.
        Assert.Equal(2, rig.GameBuilds);

        rig.Host.RunFrames(5);
        EndWith(rig, Fractions.Red, kills: 4, played);
        Assert.Equal("defeat", MatchObserver.Result());
        ClickIn(rig, rig.Hud.WindowDefeat!, "ButtonReplay");
        Assert.Equal(3, rig.GameBuilds);

        rig.Host.RunFrames(5);
        // This match gets no result: it is left from the pause window while still running, and
        // must be recorded all the same.
        rig.Flow.BallsKilledInGame = 9;
        played.Add((MatchObserver.instance!.Level, 9, rig.Flow.CapturedBases));
        var keys = MatchKeys.instance!;
        keys.OpenPause();
        ClickIn(rig, keys.WindowPause!, "ButtonQuit");
        // The button only requests the end; the host carries it out in the next call, before the
        // file is read.
        Assert.True(rig.Host.Engine.QuitRequested);
        rig.Host.Quit();

        var records = PlayerRecords.Load(rig.Device.PersistentDataPath);
        // Played in the order 21, 4, 9 kills, listed as 21, 9, 4. No two are equal, so sorting by
        // kills alone gives the table's order.
        Assert.Equal(played.OrderByDescending(m => m.Kills), records.BestMatches.Select(m => (m.Level, m.Kills, m.Captures)));
        Assert.Equal(played.Sum(m => m.Kills), records.EnemyBallsDestroyed);
        Assert.Equal(played.Sum(m => m.Captures), records.BasesCaptured);
        // The win raises the level from 3 to 4; the defeat does not change it, so the replayed
        // match is at 4 again.
        Assert.Equal([3, 4, 4], played.Select(m => m.Level));
    }

    /// <summary>Hands every base to one faction and runs to the result window; the counters get what a played match leaves.</summary>
    private static void EndWith(MatchRig rig, Fractions winner, int kills, List<(int, int, int)> played)
    {
        foreach (var b in rig.World.AllBaseCaptures.Where(b => b.BaseFraction != winner).ToList())
            b.CapturedBase(winner);
        Assert.True(rig.RunToResult(600));
        // Set once the result is in, so kills made on the way to it are overwritten, and before
        // the caller leaves the match, which is when the counters are recorded.
        rig.Flow.BallsKilledInGame = kills;
        played.Add((MatchObserver.instance!.Level, kills, rig.Flow.CapturedBases));
    }

    /// <summary>
    /// Clicks the one button of that name inside the given window, then runs a frame so that the
    /// scene change it asks for takes place. Looking only under the window keeps a like-named
    /// button elsewhere from being hit.
    /// </summary>
    private static void ClickIn(MatchRig rig, GameObject window, string name)
    {
        var buttons = new List<Button>();
        window.GetComponentsInChildren(buttons);
        buttons.Single(b => b.GameObject.Name == name).Click();
        rig.Host.Step();
    }
}
