using System.Collections;
using System.Globalization;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Progression;

/// <summary>
/// The business day: a clock from 09:00 to 21:00 that runs only while the day is started, the day-end
/// button and panel, and the next day. <see cref="minutes"/> holds the hour and <see cref="seconds"/> the
/// minute; both are derived from <see cref="timeCounter"/> (game minutes since midnight).
/// </summary>
public class DayManager : Behaviour
{
    public static Action? a_OnDayStart;
    public static Action? a_OnDayEnd;

    public const float DayStartMinutes = 540f;
    public const float DayEndMinutes = 1260f;
    public const int MaxDay = 1_000_000;

    public SceneObject? endDayBtn;
    public SceneObject? panel_dayEnd;
    public Label? text_day;
    public Label? text_time;
    public Label? text_dayStats;
    public Label? text_satisfiedCustomers;
    public Label? text_income;
    public Label? text_otherCosts;
    public Label? text_totalProfit;
    public Label? text_balance;
    public float timerSpeed;
    public int day = 1;
    public int minutes = 9;
    public int seconds;
    public float timeCounter = DayStartMinutes;
    public int _minutes;
    public bool startDayFlag;
    public string ampm = "";

    // Until the saved clock has been read, this manager only holds defaults; saving those at a quit in the
    // first second would overwrite the player's day with day 1.
    private bool _restored;

    // The clock label is rebuilt only when what it shows changes, so a running clock allocates once a game minute.
    private int _shownHour = -1, _shownMinute = -1;
    private string _shownSuffix = "";

    private Action? _saveAtSavePoint;

    protected override void OnEnable()
    {
        a_OnDayStart += StartDay;
        _saveAtSavePoint ??= SaveClock;
        Saving.a_OnSavePoint += _saveAtSavePoint;
    }

    /// <summary>The clock as it stands, at save points and at tear-down; nothing before the saved one is read.</summary>
    private void SaveClock()
    {
        if (!_restored) return;
        DataHandler.SaveDayTimeToJSON(new DayTime(day, minutes, seconds, timeCounter));
    }

    protected override void Start() => StartRoutine(RestoreClock());

    private IEnumerator RestoreClock()
    {
        yield return MyHelper.GetWait(1f);
        var saved = DataHandler._dayTime;
        if (saved != null)
        {
            // A saved clock is outside input: keep it inside the business day, and let the hour and
            // minute follow the counter, as they always do in play.
            // A day beyond any play would overflow at the next one.
            day = Math.Clamp(saved.day, 1, MaxDay);
            timeCounter = float.IsFinite(saved.timeCounter)
                ? Math.Clamp(saved.timeCounter, DayStartMinutes, DayEndMinutes)
                : DayStartMinutes;
            minutes = (int)MathF.Floor(timeCounter / 60f);
            seconds = (int)MathF.Floor(timeCounter % 60f);
        }
        else
        {
            DataHandler._dayTime = new DayTime(day, minutes, seconds, timeCounter);
        }
        _restored = true;
        if (text_day != null) text_day.Text = "Day " + day.ToString(CultureInfo.InvariantCulture);
        UpdateTime();
    }

    protected override void Update()
    {
        if (!startDayFlag) return;
        timeCounter += timerSpeed * Clock.DeltaTime;
        minutes = (int)MathF.Floor(timeCounter / 60f);
        seconds = (int)MathF.Floor(timeCounter % 60f);
        UpdateTime();
    }

    public void StartDay() => startDayFlag = true;

    public void UpdateTime()
    {
        if (minutes >= 13)
        {
            _minutes = minutes - 12;
            if (minutes >= 21)
            {
                startDayFlag = false;
                timeCounter = DayEndMinutes;
                // A long frame can carry the clock past 22:00; the hour follows the clamp, or the label
                // (and the saved clock) would read a time after closing.
                minutes = 21;
                _minutes = 9;
                DayEndInvoke();
            }
        }
        else
        {
            _minutes = minutes;
        }
        ampm = MathF.Floor(timeCounter / 60f) < 12f ? "AM" : "PM";
        ShowTime(_minutes, seconds, ampm);
    }

    private void ShowTime(int hour, int minute, string suffix)
    {
        if (text_time == null) return;
        if (hour == _shownHour && minute == _shownMinute && suffix == _shownSuffix) return;
        _shownHour = hour;
        _shownMinute = minute;
        _shownSuffix = suffix;
        text_time.Text = FormatClock(hour, minute, suffix);
    }

    /// <summary>"hh:mm AM" with both fields zero-padded to two digits.</summary>
    public static string FormatClock(int hour, int minute, string suffix) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", hour, minute) + " " + suffix;

    public void DayEndInvoke()
    {
        PrefKeys.IsDayEnd = 1;
        endDayBtn?.SetActive(true);
        a_OnDayEnd?.Invoke();
        Saving.SavePoint("day end");
    }

    public void OnDayEndButtonClick()
    {
        endDayBtn?.SetActive(false);
        SetDayEndStats();
    }

    public void SetDayEndStats()
    {
        if (text_dayStats != null) text_dayStats.Text = "Day " + day.ToString(CultureInfo.InvariantCulture);
        if (text_satisfiedCustomers != null) text_satisfiedCustomers.Text = PrefKeys.CheckoutsPerformed.ToString(CultureInfo.InvariantCulture);
        if (text_income != null) text_income.Text = "+$" + RoundedMoney(PrefKeys.Income);
        if (text_otherCosts != null) text_otherCosts.Text = "-$" + RoundedMoney(PrefKeys.OtherCosts);
        if (text_totalProfit != null) text_totalProfit.Text = "+$" + RoundedMoney(PrefKeys.TotalProfit);
        if (text_balance != null) text_balance.Text = "$" + RoundedMoney(PrefKeys.Cash);
        panel_dayEnd?.SetActive(true);
    }

    /// <summary>
    /// The panel's money form: widened to double, rounded to cents with halves to even, written in the
    /// current locale's general form (no grouping, no trailing zeros): 12.50 → "12.5", 40 → "40".
    /// </summary>
    public static string RoundedMoney(float value) =>
        Math.Round((double)value, 2, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture);

    public void OnDayStartButtonClick()
    {
        AudioManager.a_OnPlayButtonClick?.Invoke();
        PrefKeys.IsDayEnd = 0;
        panel_dayEnd?.SetActive(false);
        timeCounter = DayStartMinutes;
        minutes = 9;
        seconds = 0;
        day += 1;
        if (text_day != null) text_day.Text = "Day " + day.ToString(CultureInfo.InvariantCulture);
        _minutes = 9;
        ampm = "AM";
        ShowTime(9, 0, ampm);
        ShopSignInteractable.a_OnStartDay?.Invoke();
        ResetEarningValues();
        Saving.SavePoint("next day");
    }

    public void ResetEarningValues()
    {
        PrefKeys.Income = 0f;
        PrefKeys.OtherCosts = 0f;
        PrefKeys.TotalProfit = 0f;
        PrefKeys.CheckoutsPerformed = 0;
    }

    protected override void OnDisable()
    {
        a_OnDayStart -= StartDay;
        Saving.a_OnSavePoint -= _saveAtSavePoint;
        SaveClock();
    }
}
