/*
 * Takes DayManager and the shop sign through a trading day: the clock stands at 540 game minutes
 * (09:00) until the sign is tapped, stops at 1260 (21:00), and two button clicks then lead to the
 * next day. Build wires a store without the full scene, and timerSpeed sets how many game minutes
 * pass per real second. Tests that need the clock first step 1.1 seconds, because the saved time
 * is only read about a second after the start. The restart test leaves the inherited host aside
 * and runs several sessions on one folder.
 */
using System.Globalization;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Progression;

public class DayCycleTests : GameTest
{
    /// <summary>A day manager with every label and a sign, as the scene wires them.</summary>
    private sealed class Store
    {
        public DayManager Day = null!;
        public ShopSignInteractable Sign = null!;
        public SceneObject EndDayBtn = null!, Panel = null!, OpenFace = null!, CloseFace = null!;
        /// <summary>
        /// Finds the label by the name of the manager's public field, such as "text_time", not by
        /// the name of its scene object. Renaming a field therefore breaks these tests at run time
        /// and not at compile time.
        /// </summary>
        public Label Label(string name) => (Label)typeof(DayManager).GetField(name)!.GetValue(Day)!;
    }

    /// <summary>
    /// The start state is a closed shop: the end-of-day button, the panel and the open face are
    /// hidden and the closed face stays visible. Tests rely on this when they check which of them
    /// has been switched.
    /// </summary>
    private static Store Build(Scene scene, float timerSpeed = 1f)
    {
        var s = new Store();
        var root = scene.Create("Systems");
        Label L(string n) => new SceneObject(n, root.Node).AddComponent<Label>();
        s.EndDayBtn = new SceneObject("EndDay", root.Node);
        s.EndDayBtn.SetActive(false);
        s.Panel = new SceneObject("DayEndPanel", root.Node);
        s.Panel.SetActive(false);
        s.Day = root.AddComponent(new DayManager
        {
            endDayBtn = s.EndDayBtn, panel_dayEnd = s.Panel,
            text_day = L("Day"), text_time = L("Time"), text_dayStats = L("Stats"),
            text_satisfiedCustomers = L("Checkouts"), text_income = L("Income"), text_otherCosts = L("Costs"),
            text_totalProfit = L("Profit"), text_balance = L("Balance"), timerSpeed = timerSpeed,
        });

        var signObj = scene.Create("ShopSign");
        s.OpenFace = new SceneObject("Open", signObj.Node);
        s.OpenFace.SetActive(false);
        s.CloseFace = new SceneObject("Closed", signObj.Node);
        var border = new SceneObject("Border", signObj.Node).AddComponent<MeshRenderer>();
        var collider = signObj.AddComponent<BoxCollider>();
        s.Sign = signObj.AddComponent(new ShopSignInteractable
        {
            _interactableType = InteractableType.ShopSign, border = border, openSign = s.OpenFace,
            closeSign = s.CloseFace, _collider = collider,
        });
        return s;
    }

    /// <summary>
    /// Panel amounts are compared with texts that use a decimal point, which would be a comma under
    /// some machine cultures. The old culture returns even if the body throws.
    /// </summary>
    private static void WithInvariantCulture(Action body)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { body(); } finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void A_first_run_reads_day_1_at_nine_and_the_clock_waits_for_the_sign()
    {
        var s = Build(NewScene());
        Host.Step(1.1f);
        Assert.Equal("Day 1", s.Label("text_day").Text);
        Assert.Equal("09:00 AM", s.Label("text_time").Text);
        Assert.NotNull(DataHandler._dayTime);

        // Half a minute passes without a tap and the counter must still be exactly 540, which is 9
        // times 60.
        Host.Step(30f);
        Assert.Equal(540f, s.Day.timeCounter);

        s.Sign.Interact();
        Assert.True(MyHelper.IsShopOpen);
        // The extra half second absorbs frame rounding: 540 + 60.5 is 600.5, and the label shows
        // whole minutes only, so it reads 10:00.
        Host.Step(60.5f); // one game minute per real second
        Assert.Equal("10:00 AM", s.Label("text_time").Text);
    }

    /// <summary>
    /// The rows sit on the edges of the twelve-hour format: 720 is noon and stays 12, 780 is the
    /// first hour to wrap to 01, and 1259.5 drops its half minute and reads 08:59 instead of
    /// rounding up to nine.
    /// </summary>
    [Theory]
    [InlineData(545f, "09:05 AM")]
    [InlineData(719f, "11:59 AM")]
    [InlineData(720f, "12:00 PM")]
    [InlineData(750f, "12:30 PM")]
    [InlineData(780f, "01:00 PM")]
    [InlineData(1259.5f, "08:59 PM")]
    public void The_clock_label_reads_twelve_hour_time(float gameMinutes, string expected)
    {
        // With a speed of zero the running clock stays where the test puts it, so the one frame
        // only redraws the label.
        var s = Build(NewScene(), timerSpeed: 0f);
        Host.Step(1.1f);
        s.Day.StartDay();
        s.Day.timeCounter = gameMinutes;
        Host.StepFrames(1);
        Assert.Equal(expected, s.Label("text_time").Text);
        Assert.True(s.Day.startDayFlag);
    }

    /// <summary>
    /// A frame lasts 1/60 s, so a speed of 600 adds 10 minutes and 1255 becomes 1265, or 21:05. At
    /// 6000 it adds 100 and reaches 1355, or 22:35. In both rows the counter is set back to 1260
    /// and the hour reads nine, but the minute shown is the one computed before that.
    /// </summary>
    [Theory]
    [InlineData(600f, "09:05 PM")]   // 10 game minutes in the closing frame
    [InlineData(6000f, "09:35 PM")]  // a long frame that would carry the clock to 22:35
    public void Crossing_nine_pm_ends_the_day_at_exactly_1260_and_closes_the_sign(float timerSpeed, string label)
    {
        var s = Build(NewScene(), timerSpeed);
        Host.Step(1.1f);
        s.Sign.Interact();
        s.Day.timeCounter = 1255f;
        int ends = 0;
        DayManager.a_OnDayEnd += () => ends++;
        Host.StepFrames(1);

        Assert.Equal(1260f, s.Day.timeCounter);
        Assert.False(s.Day.startDayFlag);
        Assert.Equal(label, s.Label("text_time").Text); // hour 9 PM, the minute computed in that frame
        // The field called minutes holds the hour: 1260 / 60 is 21.
        Assert.Equal(21, s.Day.minutes);
        // Another frame after closing proves that the end is raised once and not again on each
        // frame that the counter rests at 1260.
        Host.StepFrames(1);
        Assert.Equal(1, ends);
        Assert.True(s.EndDayBtn.ActiveSelf);
        Assert.Equal(1, PrefKeys.IsDayEnd);
        Assert.False(MyHelper.IsShopOpen);
        Assert.True(s.CloseFace.ActiveSelf);
        Assert.False(s.OpenFace.ActiveSelf);
        Assert.False(s.Sign._collider!.Enabled);
        Assert.Equal(s.Sign.closeColor, s.Sign.BorderMat!.Color);
    }

    [Fact]
    public void The_day_end_panel_shows_the_day_figures_rounded_to_even_cents()
    {
        WithInvariantCulture(() =>
        {
            var s = Build(NewScene());
            Host.Step(1.1f);
            PrefKeys.CheckoutsPerformed = 7;
            // 2.125 is exact in binary, so it is a true tie between 2.12 and 2.13 and goes to the
            // even digit, 2.12.
            PrefKeys.Income = 2.125f;
            PrefKeys.OtherCosts = 12.5f;
            PrefKeys.TotalProfit = -3.5f;
            PrefKeys.Cash = 4040f;
            // No day has ended in this test, so the button is switched on by hand; only then can
            // its disappearance be credited to the click.
            s.EndDayBtn.SetActive(true);

            s.Day.OnDayEndButtonClick();

            Assert.False(s.EndDayBtn.ActiveSelf);
            Assert.True(s.Panel.ActiveSelf);
            Assert.Equal("Day 1", s.Label("text_dayStats").Text);
            Assert.Equal("7", s.Label("text_satisfiedCustomers").Text);
            Assert.Equal("+$2.12", s.Label("text_income").Text);
            Assert.Equal("-$12.5", s.Label("text_otherCosts").Text);
            Assert.Equal("+$-3.5", s.Label("text_totalProfit").Text);
            Assert.Equal("$4040", s.Label("text_balance").Text);
        });
    }

    /// <summary>
    /// The first two rows are ties that go opposite ways, 2.125 down to 2.12 and 2.375 up to 2.38,
    /// which only rounding to the even digit produces. The others show that decimals appear only
    /// when needed and that thousands are not separated.
    /// </summary>
    [Theory]
    [InlineData(2.125f, "2.12")]
    [InlineData(2.375f, "2.38")]
    [InlineData(7f, "7")]
    [InlineData(0f, "0")]
    [InlineData(12.5f, "12.5")]
    [InlineData(-3.5f, "-3.5")]
    [InlineData(1234567.25f, "1234567.25")]
    public void Panel_money_has_no_grouping_and_no_trailing_zeros(float value, string expected) =>
        WithInvariantCulture(() => Assert.Equal(expected, DayManager.RoundedMoney(value)));

    [Fact]
    public void The_next_day_starts_at_nine_with_fresh_figures_and_waits_for_the_sign()
    {
        // At 600 game minutes per second the 720 minutes from nine to nine take 1.2 s, well inside
        // the five-second limit used below.
        var s = Build(NewScene(), timerSpeed: 600f);
        Host.Step(1.1f);
        // Each figure gets a non-zero value so that its reset can be seen. Cash is the one that
        // has to survive into the next day.
        PrefKeys.Cash = 4100f;
        PrefKeys.Income = 100f;
        PrefKeys.TotalProfit = 30f;
        PrefKeys.OtherCosts = 1f;
        PrefKeys.CheckoutsPerformed = 4;
        s.Sign.Interact();
        Host.StepUntil(() => s.EndDayBtn.ActiveSelf, 5f, "the day to end");
        s.Day.OnDayEndButtonClick();
        int clicks = 0;
        AudioManager.a_OnPlayButtonClick += () => clicks++;

        s.Day.OnDayStartButtonClick();

        Assert.Equal(1, clicks);
        Assert.False(s.Panel.ActiveSelf);
        Assert.Equal(0, PrefKeys.IsDayEnd);
        Assert.Equal(2, s.Day.day);
        Assert.Equal("Day 2", s.Label("text_day").Text);
        Assert.Equal("09:00 AM", s.Label("text_time").Text);
        Assert.Equal((540f, 9, 0), (s.Day.timeCounter, s.Day.minutes, s.Day.seconds));
        Assert.Equal((0f, 0f, 0f, 0), (PrefKeys.Income, PrefKeys.OtherCosts, PrefKeys.TotalProfit, PrefKeys.CheckoutsPerformed));
        Assert.Equal(4100f, PrefKeys.Cash);
        Assert.True(s.Sign._collider!.Enabled);
        Assert.False(MyHelper.IsShopOpen);

        // If the clock ran without the sign, these two seconds would add 1200 game minutes, so an
        // unchanged 540 leaves no doubt that it is waiting.
        Host.Step(2f);
        Assert.Equal(540f, s.Day.timeCounter);
        s.Sign.Interact();
        Host.StepFrames(1);
        Assert.True(s.Day.timeCounter > 540f);
    }

    [Fact]
    public void Tapping_the_open_sign_closes_the_shop_and_the_clock_keeps_running()
    {
        var s = Build(NewScene());
        Host.Step(1.1f);
        int waves = 0, steps = 0;
        CustomerSpawner.a_OnSpawnCustomersOnStart += () => waves++;
        TutorialManager.a_OnTutorialStepComplete += () => steps++;
        // Step 10 is the one that opening the sign reports as complete. Nothing in this small
        // scene advances the tutorial, so every opening reports it again until the tutorial is
        // marked complete.
        PrefKeys.TutorialStep = 10;

        s.Sign.Interact();
        Assert.Equal(s.Sign.openColor, s.Sign.BorderMat!.Color);
        Assert.True(s.OpenFace.ActiveSelf);
        s.Sign.Interact();
        Assert.False(MyHelper.IsShopOpen);
        Assert.True(s.CloseFace.ActiveSelf);
        Assert.Equal(s.Sign.closeColor, s.Sign.BorderMat!.Color);
        float before = s.Day.timeCounter;
        Host.Step(5f);
        // Five seconds should add about five minutes; asking for more than four leaves room for
        // frame rounding.
        Assert.True(s.Day.timeCounter > before + 4f);

        s.Sign.Interact();
        Assert.True(MyHelper.IsShopOpen);
        Assert.Equal(2, waves);
        Assert.Equal(2, steps); // step 10 is still current: nobody moved the tutorial on
        PrefKeys.IsTutorialComplete = 1;
        // These two taps close the shop and open it again, so an opening does take place and the
        // unchanged count is down to the completed tutorial.
        s.Sign.Interact();
        s.Sign.Interact();
        Assert.Equal(2, steps);
    }

    /// <summary>Runs one session on a data folder kept between runs; disposing is an orderly quit.</summary>
    private static void Session(string folder, Action<HeadlessHost, Store> play, float timerSpeed = 1f)
    {
        // Statics are cleared before each host, so what a session knows about earlier ones can
        // only have come from the folder.
        GameStatics.ResetForNewRun();
        using var host = new HeadlessHost(dataFolder: folder);
        var scene = host.NewScene();
        scene.Create("DataHandler").AddComponent<DataHandler>();
        var s = Build(scene, timerSpeed);
        play(host, s);
    }

    [Fact]
    public void The_clock_survives_a_restart_stopped_and_a_finished_day_ends_again_at_load()
    {
        // The sessions create hosts of their own, so the inherited one is ended first to keep two
        // from running at once.
        Host.Dispose();
        string folder = Path.Combine(Path.GetTempPath(), "gizmo-day-" + Guid.NewGuid().ToString("N"));
        try
        {
            Session(folder, (host, s) =>
            {
                host.Step(1.1f);
                s.Sign.Interact();
                // 150 game minutes after 540 make 690, which is 11:30, with half a second to
                // spare.
                host.Step(150.5f); // 09:00 → 11:30
            });
            Session(folder, (host, s) =>
            {
                // Quitting before the saved clock is read must not overwrite it with day 1 at 09:00.
                host.StepFrames(10);
            });
            Session(folder, (host, s) =>
            {
                host.Step(1.1f);
                Assert.False(s.Day.startDayFlag);
                Assert.False(MyHelper.IsShopOpen);
                Assert.Equal("11:30 AM", s.Label("text_time").Text);
                s.Sign.Interact();
                // This speed adds 1000 minutes per frame, so the first one carries 690 past 1260
                // and ends the day. The minute shown then depends on the fraction at that moment,
                // which is why the next session matches a pattern instead of a fixed time.
                s.Day.timerSpeed = 60000f;
                host.StepUntil(() => s.EndDayBtn.ActiveSelf, 5f, "the day to end");
            });
            Session(folder, (host, s) =>
            {
                host.Step(1.1f);
                // Nobody taps the sign in this session; the finished day is recognised from the
                // saved state alone, and both clicks then move it on so that the last session can
                // find day 2.
                Assert.True(s.EndDayBtn.ActiveSelf);
                Assert.Matches("^09:[0-5][0-9] PM$", s.Label("text_time").Text);
                Assert.False(s.Sign._collider!.Enabled);
                Assert.True(s.CloseFace.ActiveSelf);
                s.Day.OnDayEndButtonClick();
                s.Day.OnDayStartButtonClick();
            });
            Session(folder, (host, s) =>
            {
                host.Step(1.1f);
                Assert.Equal("Day 2", s.Label("text_day").Text);
                Assert.Equal("09:00 AM", s.Label("text_time").Text);
                Assert.False(s.EndDayBtn.ActiveSelf);
                Assert.True(s.Sign._collider!.Enabled);
            });
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
