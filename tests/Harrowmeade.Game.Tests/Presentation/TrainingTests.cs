/*
 * Drives the tutorial's paging on two stages: a small scene that Pages builds with a chosen number
 * of blank pages, and the real menu scene loaded through MatchRig. On the small stage a test calls
 * Start, turns pages with NextPage and BackPage, and reads the result from the page objects'
 * active flags, the counter label, the click history and the profile's IsNewGame. On the real menu
 * it mostly clicks the centre of a named button, so the wiring is tested as well. The profile and
 * translator are reached through static instances, so a scene must be loaded before they are read.
 */
using System.Numerics;
using Harrowmeade.Game.Tests.World;
using Harrowmeade.Platform;
using Harrowmeade.Platform.Widgets;

namespace Harrowmeade.Game.Tests.Presentation;

/// <summary>The tutorial paged as a player pages it: a window of N plain pages, and the menu's own tutorial.</summary>
public class TrainingTests
{
    /// <summary>A menu-like scene with a profile, the menu texts, the audio controller and a closed tutorial of N pages.</summary>
    private sealed class Pages
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Filled by Build, which the host runs as the scene's builder while the constructor loads
        /// scene 0; it is null before that.
        /// </summary>
        public Training Training = null!;
        public readonly List<GameObject> Objects = new();

        public Pages(int count)
        {
            DebugLog.EchoToConsole = false;
            // Comes before the host is built, so that the profile of this scene does not start
            // from what an earlier test left in the persistence layer.
            Persistence.StoreScope.NewProcess();
            var device = new DeviceInfo
            {
                NetworkReachableOverride = false,
                SystemLanguage = "English",
                PersistentDataPath = TestFolders.New("training")
            };
            // The lambda keeps the page count for the builder, and the fixed seed makes runs
            // repeatable.
            Host = new HeadlessHost(new SceneRegistry().Add(0, "Menu", () => Build(count)), device, seed: 3);
            Host.Load(0);
            Host.Step();
        }

        /// <summary>
        /// Sets up the profile, the translator and the audio before the tutorial window, then
        /// closes the window last, so a test begins with a closed tutorial that already has its
        /// pages and counter label.
        /// </summary>
        private void Build(int count)
        {
            ProfileSetup.Build();
            var root = new GameObject("Menu");
            new GameObject("TranslateControllerMenu").AddComponent<TranslateControllerMenu>();
            SceneAudio.Build(root, game: false);
            var window = new GameObject("Training");
            Training = window.AddComponent<Training>();
            for (int i = 0; i < count; i++)
            {
                var page = new GameObject("Page" + (i + 1), window.Transform);
                // Pages start inactive, so an active page in Shown is one that the tutorial itself
                // turned on.
                page.SetActive(false);
                Objects.Add(page);
            }
            Training.Pages = Objects.ToArray();
            Training.TextPage = new GameObject("TextPage", window.Transform).AddComponent<Label>();
            window.SetActive(false);
        }

        public bool Open => Training.GameObject.ActiveSelf;
        public string Counter => Training.TextPage!.Text;
        public bool Marked => !Host.Own(SaveInfo.instance).IsNewGame;
        /// <summary>
        /// Gives the numbers of the active pages counted from 1, as the counter does: with only the
        /// third object active the result is [3]. A list rather than one number reveals two pages
        /// shown at once.
        /// </summary>
        public int[] Shown => Objects.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i + 1).ToArray();
        /// <summary>
        /// Counts over the whole history of the host, so a test takes a baseline first and compares
        /// the difference.
        /// </summary>
        public int Clicks => Host.Engine.Audio.History.Count(c => c == SoundNames.Click);

        public void Start()
        {
            // The first Training is the type and the argument is the field: Open is static and
            // takes the instance to open.
            Training.Open(Training);
            Host.Step();
        }
    }

    /// <summary>
    /// With no pages the window stays closed and the counter keeps its empty text. With one page
    /// the first is also the last, so opening alone marks the profile. With four the window opens
    /// on page 1 and the mark has to wait.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, "", new int[0])]
    [InlineData(1, true, true, "1", new[] { 1 })]
    [InlineData(4, true, false, "1", new[] { 1 })]
    public void Opening_shows_the_first_page_and_marks_the_profile_only_when_it_is_the_last(int pages, bool open, bool marked, string counter, int[] shown)
    {
        var t = new Pages(pages);
        // Proves the profile starts unmarked; otherwise a true Marked below could not be credited
        // to the opening.
        Assert.True(SaveInfo.instance!.IsNewGame);
        t.Start();
        Assert.Equal((open, marked, counter), (t.Open, t.Marked, t.Counter));
        Assert.Equal(shown, t.Shown);
    }

    [Fact]
    public void A_single_page_closes_with_the_first_forward_turn()
    {
        var t = new Pages(1);
        t.Start();
        // Page 1 of 1 is already the last, so one forward turn goes past the end.
        t.Training.NextPage();
        Assert.False(t.Open);
        Assert.Empty(t.Shown);
        Assert.True(t.Marked);
    }

    [Fact]
    public void Back_on_page_one_only_clicks()
    {
        var t = new Pages(3);
        t.Start();
        // Taken after opening, so a click made by the opening itself is not counted.
        int clicks = t.Clicks;
        t.Training.BackPage();
        Assert.Equal(clicks + 1, t.Clicks);
        Assert.Equal((1, "1", true), (t.Training.CurrentPage, t.Counter, t.Open));
        Assert.Equal([1], t.Shown);
    }

    [Fact]
    public void Paging_through_counts_marks_on_the_last_page_keeps_the_mark_going_back_and_closes_past_the_end()
    {
        var t = new Pages(3);
        t.Start();
        int clicks = t.Clicks;
        t.Training.NextPage();
        Assert.Equal(("2", false), (t.Counter, t.Marked));
        t.Training.NextPage();
        Assert.Equal(("3", true), (t.Counter, t.Marked));
        Assert.Equal([3], t.Shown);
        t.Training.BackPage();
        Assert.Equal(("2", true), (t.Counter, t.Marked));
        Assert.Equal([2], t.Shown);
        // From page 2 the first turn returns to page 3 and the second goes past the end, which
        // closes the window.
        t.Training.NextPage();
        t.Training.NextPage();
        Assert.False(t.Open);
        Assert.Empty(t.Shown);
        // Five turns since the baseline: two forward, one back, two forward. The one that closes
        // the window clicks too.
        Assert.Equal(clicks + 5, t.Clicks);

        // Reopening starts over at page 1.
        t.Start();
        Assert.Equal(("1", true), (t.Counter, t.Open));
        Assert.Equal([1], t.Shown);
    }

    [Fact]
    public void The_mark_reaches_the_file_with_the_next_save()
    {
        var t = new Pages(1);
        t.Start();
        SaveInfo.instance!.SaveAllDatas();
        // Placed between the save and the rebuild so that the second profile has to take its value
        // from the stored file and not from memory.
        Persistence.StoreScope.NewProcess();
        var reread = ProfileSetup.Build();
        t.Host.Step();
        Assert.False(reread.IsNewGame);
    }

    /// <summary>
    /// Turns a button's screen rectangle into a click point: X 100 with width 40 gives 120. The
    /// object must carry a Button, or the read of ScreenRect throws.
    /// </summary>
    private static Vector2 CentreOf(GameObject o)
    {
        var r = o.GetComponent<Button>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Takes the first object with that name and throws when there is none, so a renamed button
    /// fails the test here.
    /// </summary>
    private static GameObject Find(MatchRig rig, string name) => rig.Host.Engine.Objects.First(o => o.Name == name);

    [Theory]
    [InlineData("English", false)]
    [InlineData("Russian", false)]
    [InlineData("English", true)]
    [InlineData("Russian", true)]
    public void The_menus_tutorial_shows_the_translators_texts_with_steering_told_for_the_device(string language, bool mobile)
    {
        var rig = new MatchRig(mobile: mobile);
        // Has to be set before the load, because the texts are chosen when the scene starts.
        rig.Device.SystemLanguage = language;
        rig.Load(0);
        rig.Host.Step();
        // The search also finds the tutorial while its window is closed, and Single demands that
        // the scene holds exactly one.
        var training = rig.Host.Engine.Objects.Select(o => o.GetComponent<Training>()).OfType<Training>().Single();
        // A phone without a network shows its connection window over the menu; the tutorial opens from code there.
        if (mobile) Training.Open(training);
        else rig.Host.Click(CentreOf(Find(rig, "ButtonTraining")));
        rig.Host.Step();
        var texts = TranslateControllerMenu.instance!;
        bool rus = language == "Russian";
        Assert.True(training.GameObject.ActiveSelf);
        Assert.Equal("1", training.TextPage!.Text);
        string steering = (mobile, rus) switch
        {
            (true, true) => texts.TextTouchControlRus,
            (true, false) => texts.TextTouchControlEng,
            (false, true) => texts.TextMouseControlRus,
            (false, false) => texts.TextMouseControlEng,
        };
        Assert.Equal(steering, training.TextTouchControl!.Text);
        Assert.Equal(rus ? texts.TextHelloRus : texts.TextHelloEng, training.TextHello!.Text);
        Assert.Equal(rus ? texts.TextEndRus : texts.TextEndEng, training.TextEnd!.Text);
        Assert.Equal(rus ? "Далее" : "Next", texts.TextTrainingNext!.Text);
        // These labels are only required to hold some text; the exact wording is compared above
        // for the steering, greeting and ending texts.
        Assert.All(new[] { training.TextHello, training.TextBasesAndArmies, training.TextBasesCapture, training.TextAuthor },
            l => Assert.False(string.IsNullOrWhiteSpace(l!.Text)));
    }

    [Fact]
    public void The_menus_tutorial_pages_by_its_buttons_to_the_end_and_closes()
    {
        var rig = new MatchRig();
        rig.Load(0);
        rig.Host.Step();
        rig.Host.Click(CentreOf(Find(rig, "ButtonTraining")));
        var training = rig.Host.Engine.Objects.Select(o => o.GetComponent<Training>()).OfType<Training>().Single();
        rig.Host.Step();
        // Measured once and reused for every later click, which relies on the button staying in
        // place from page to page.
        var next = CentreOf(Find(rig, "ButtonNext"));
        // The buttons say where they lead: Back is greyed on the first page, and the last page's forward button closes.
        Assert.False(training.ButtonBack!.Interactable);
        Assert.Equal("Next", training.TextNext!.Text);
        // Page 1 is already open, so the loop starts at 2 and clicks once less than there are
        // pages: five pages would take four clicks and end on page 5 with "Done".
        for (int page = 2; page <= training.Pages.Length; page++)
        {
            rig.Host.Click(next);
            Assert.Equal(page.ToString(System.Globalization.CultureInfo.InvariantCulture), training.TextPage!.Text);
            Assert.Single(training.Pages, p => p.ActiveSelf);
            Assert.True(training.ButtonBack.Interactable);
            Assert.Equal(page == training.Pages.Length ? "Done" : "Next", training.TextNext.Text);
        }
        Assert.False(SaveInfo.instance!.IsNewGame);
        rig.Host.Click(CentreOf(Find(rig, "ButtonBack")));
        Assert.Equal(training.Pages.Length - 1, training.CurrentPage);
        // Back left the tutorial one page before the end, so the first click reaches the last page
        // again and the second closes it.
        rig.Host.Click(next);
        rig.Host.Click(next);
        Assert.False(training.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_tutorials_cross_closes_it_without_marking_it_seen()
    {
        var rig = new MatchRig();
        // Seeded as new so that the last assertion can show the cross left the mark alone. This
        // needs a tutorial of more than one page, since a single page is marked as soon as it
        // opens.
        rig.Seed = p => p.IsNewGame = true;
        rig.Load(0);
        rig.Host.Step();
        var training = rig.Host.Engine.Objects.Select(o => o.GetComponent<Training>()).OfType<Training>().Single();
        Training.Open(training);
        rig.Host.Step();
        rig.Host.Click(CentreOf(Find(rig, "TrainingPanelClose")));
        Assert.False(training.GameObject.ActiveSelf);
        Assert.True(SaveInfo.instance!.IsNewGame);
    }
}
