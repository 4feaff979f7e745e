using System.Collections;
using System.Globalization;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Progression;

/// <summary>
/// The shop's level: every completed payment counts one customer towards the current level's target; a met
/// target raises the level, grows the next target by a fixed step and shows what the new level brings.
/// The last level reads "SHOP LVL MAX" with a full bar for good.
/// </summary>
public class ShopLevelManager : Behaviour
{
    /// <summary>Raised by the checkout once per completed payment.</summary>
    public static Action? a_OnUpdateShopLevel;
    /// <summary>Raised by the tutorial when it completes.</summary>
    public static Action? a_OnAssignSaleTarget;

    public const string LevelPrefix = "SHOP LVL ";
    public const string MaxLevelText = "SHOP LVL MAX";
    private const float SliderTweenSeconds = 0.3f;
    private const float RestoreDelay = 1f;

    public Label? text_shopLvl;
    public Slider? _shopLvlSlider;
    public SceneObject? panel_levelUp;
    public Label? text_levelUpShopLevel;
    public LevelUp[] _levels = Array.Empty<LevelUp>();
    public SceneObject? panel_newLicense;
    public SceneObject? panel_newExpansion;
    public SceneObject? panel_noRewards;
    public SceneObject? panel_saleTarget;
    public Label? text_saleTarget;
    public int totalCustomersToDeal = 20;
    public int customerIncrementValue;
    public int maxShopLevel;
    public int shopLevel = 1;
    public int customersDealt;
    public int customersToDeal;

    /// <summary>
    /// The level licences and store sections compare with. Until the first record exists (a second into a new
    /// game) there is none to read: that is a shop at level 1, where every record starts.
    /// </summary>
    public static int CurrentShopLevel => DataHandler._shopLevel is { } record ? Math.Max(1, record.shopLevel) : 1;

    // Until the saved record has been read this manager holds only defaults: a quit in that first second must
    // not write them over the player's level, and checkouts in it are counted once the record is in.
    private bool _restored;
    private int _checkoutsBeforeRestore;
    private Action<float>? _setSlider;

    public bool IsRestored => _restored;

    protected override void Awake() => _setSlider = SetSliderValue;

    private Action? _saveAtSavePoint;

    protected override void OnEnable()
    {
        a_OnUpdateShopLevel += UpdateShopLevel;
        a_OnAssignSaleTarget += AssignSaleTarget;
        _saveAtSavePoint ??= SaveRecord;
        Saving.a_OnSavePoint += _saveAtSavePoint;
    }

    protected override void OnDisable()
    {
        a_OnUpdateShopLevel -= UpdateShopLevel;
        a_OnAssignSaleTarget -= AssignSaleTarget;
        Saving.a_OnSavePoint -= _saveAtSavePoint;
        SaveRecord();
    }

    private void SaveRecord()
    {
        if (!_restored) return;
        var record = new ShopLevel(shopLevel, customersToDeal, customersDealt, customersToDeal, customersDealt);
        DataHandler.SaveStoreLevelToJSON(record);
    }

    protected override void Start()
    {
        // The saved level is on screen from the first frame; only the counting waits for the others to load.
        if (DataHandler._shopLevel is { } saved) ShowLevel(saved);
        StartRoutine(Restore());
    }

    private IEnumerator Restore()
    {
        yield return MyHelper.GetWait(RestoreDelay);
        var record = DataHandler._shopLevel;
        if (record != null)
        {
            // A stored record is kept as written; what it cannot mean is read as the nearest sound value.
            int top = maxShopLevel > 0 ? maxShopLevel : int.MaxValue;
            // No level has a target beyond the last level's; a larger one could never be met.
            int maxTarget = Math.Max(1, totalCustomersToDeal) + Math.Max(0, customerIncrementValue) * Math.Max(1, Math.Min(top, 10_000));
            var read = (record.shopLevel, record.totalCustomersToDeal, record.customersDealt);
            record.shopLevel = Math.Clamp(record.shopLevel, 1, top);
            record.totalCustomersToDeal = Math.Clamp(record.totalCustomersToDeal, 1, maxTarget);
            record.customersDealt = Math.Clamp(record.customersDealt, 0, record.totalCustomersToDeal);
            if (read != (record.shopLevel, record.totalCustomersToDeal, record.customersDealt))
                Engine.Platform.Log.Warning($"Save file 'ShopLevel': read level {read.Item1}, target {read.Item2}, served {read.Item3}; " +
                                            $"outside what the game reaches, so {record.shopLevel}, {record.totalCustomersToDeal}, {record.customersDealt}.");
            shopLevel = record.shopLevel;
        }
        else
        {
            int first = Math.Max(1, totalCustomersToDeal);
            record = new ShopLevel(1, first, 0, first, customersDealt);
            DataHandler._shopLevel = record;
        }
        customersToDeal = record.totalCustomersToDeal;
        InitShopLevel(record);
        _restored = true;

        if (PrefKeys.IsTutorialComplete == 1) AssignSaleTarget();
        for (int n = _checkoutsBeforeRestore; n > 0; n--) UpdateShopLevel();
        _checkoutsBeforeRestore = 0;
    }

    private void InitShopLevel(ShopLevel record)
    {
        ShowLevel(record);
        if (PrefKeys.IsShopMax == 1)
        {
            shopLevel = maxShopLevel;
            return;
        }
        customersDealt = record.customersDealt;
        customersToDeal = record.totalCustomersToDeal;
    }

    /// <summary>The record on the badge, the bar and the sale target's figures.</summary>
    private void ShowLevel(ShopLevel record)
    {
        if (PrefKeys.IsShopMax == 1)
        {
            SetSliderRange(1f);
            SetSliderValue(1f);
            SetLevelLabels(MaxLevelText);
            return;
        }
        int toDeal = Math.Max(1, record.totalCustomersToDeal), dealt = Math.Max(0, record.customersDealt);
        SetLevelLabels(LevelText(Math.Max(1, record.shopLevel)));
        SetSliderRange(toDeal);
        SetSliderValue(dealt);
        if (text_saleTarget != null)
            text_saleTarget.Text = dealt.ToString(CultureInfo.InvariantCulture) + " / " + toDeal.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateShopLevel()
    {
        if (!_restored)
        {
            _checkoutsBeforeRestore++;
            Saving.SavePoint("sale");
            return;
        }
        customersDealt += 1;
        PrefKeys.CheckoutsPerformed += 1;
        TweenSlider(customersDealt);
        UpdateSaleTarget();
        // Raised once per completed payment: the money, the emptied shelves and the level go to disk together.
        Saving.SavePoint("sale");
    }

    private void UpdateSaleTarget()
    {
        WriteSaleTarget();
        if (customersDealt >= customersToDeal) ShopLevelComplete();
    }

    public void AssignSaleTarget()
    {
        // Before the record is read the target is unknown; the restore assigns it once the tutorial is done.
        if (!_restored) return;
        if (shopLevel != 1)
        {
            panel_saleTarget?.SetActive(false);
            return;
        }
        panel_saleTarget?.SetActive(true);
        WriteSaleTarget();
    }

    private void ShopLevelComplete()
    {
        if (shopLevel >= maxShopLevel) return;
        shopLevel += 1;
        if (DataHandler._shopLevel != null) DataHandler._shopLevel.shopLevel = shopLevel;

        if (shopLevel < maxShopLevel)
        {
            customersDealt = 0;
            customersToDeal += customerIncrementValue;
            WriteSaleTarget();
            TweenSlider(0f);
            SetSliderRange(customersToDeal);
            SetLevelLabels(LevelText(shopLevel));
        }
        else
        {
            PrefKeys.IsShopMax = 1;
            shopLevel = maxShopLevel;
            if (_shopLvlSlider != null) Tween.Kill(_shopLvlSlider);
            SetSliderRange(1f);
            SetSliderValue(1f);
            SetLevelLabels(MaxLevelText);
        }

        var rewards = shopLevel - 1 < _levels.Length ? _levels[shopLevel - 1] : null;
        if (rewards is { haveRewards: true })
        {
            if (rewards.haveNewLicense) panel_newLicense?.SetActive(true);
            if (rewards.haveNewExpansion) panel_newExpansion?.SetActive(true);
        }
        else
        {
            panel_noRewards?.SetActive(true);
        }
        panel_levelUp?.SetActive(true);
        panel_saleTarget?.SetActive(false);
    }

    /// <summary>The level-up panel's button.</summary>
    public void KeepPlayingBtnClick()
    {
        panel_levelUp?.SetActive(false);
        panel_newLicense?.SetActive(false);
        panel_newExpansion?.SetActive(false);
        panel_noRewards?.SetActive(false);
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    // ---- display ----

    private static string LevelText(int level) => LevelPrefix + level.ToString(CultureInfo.InvariantCulture);

    private void WriteSaleTarget()
    {
        if (text_saleTarget == null) return;
        text_saleTarget.Text = customersDealt.ToString(CultureInfo.InvariantCulture) + " / " +
                               customersToDeal.ToString(CultureInfo.InvariantCulture);
    }

    private void SetLevelLabels(string text)
    {
        if (text_shopLvl != null) text_shopLvl.Text = text;
        if (text_levelUpShopLevel != null) text_levelUpShopLevel.Text = text;
    }

    private void TweenSlider(float to)
    {
        if (_shopLvlSlider == null) return;
        // A newer value replaces a tween still under way, so two quick checkouts never fight over the bar.
        Tween.Kill(_shopLvlSlider);
        Tween.Value(_shopLvlSlider.Value, to, SliderTweenSeconds, _setSlider!, _shopLvlSlider);
    }

    private void SetSliderRange(float max)
    {
        if (_shopLvlSlider == null) return;
        _shopLvlSlider.MinValue = 0f;
        _shopLvlSlider.MaxValue = max;
    }

    private void SetSliderValue(float value)
    {
        if (_shopLvlSlider != null) _shopLvlSlider.Value = value;
    }
}
