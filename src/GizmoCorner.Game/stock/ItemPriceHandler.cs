using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// The pricing panel for the product whose tag was used (<see cref="MyHelper._itemScriptable"/>). It edits
/// its own copy of the figures; only <see cref="SaveValues"/> commits them, to the product, the shared
/// maps, every tag of the product and the prices file. Prices move in whole cents, by slider and by button,
/// so the profit shown is the profit each sale books.
/// </summary>
public class ItemPriceHandler : Behaviour
{
    private const float PriceStep = 0.01f;
    private const float RepeatRate = 0.01f;
    private const int TutorialPriceSetStep = 9;

    private static readonly Color ProfitColor = new(0f, 1f, 0f, 1f);
    private static readonly Color LossColor = new(1f, 0f, 0f, 1f);

    public Image? image_item;
    public Label? text_itemName;
    public Label? text_itemCost;
    public Label? text_profit;
    public Label? text_price;
    public Slider? _slider;
    public Label? text_marketPrice;
    public float profit;
    public float price;
    public float actualPrice;
    public float currentSliderValue;
    public bool doUpdateStats;

    // The live labels are rewritten only when their figure changes, so an idle panel allocates nothing.
    private float _shownProfit = float.NaN;
    private float _shownPrice = float.NaN;
    private Action? _increase;
    private Action? _decrease;

    protected override void Awake()
    {
        _increase = IncreasePrice;
        _decrease = DecreasePrice;
    }

    protected override void OnEnable()
    {
        SetItemStats();
        doUpdateStats = true;
    }

    protected override void OnDisable()
    {
        doUpdateStats = false;
        // A button hidden while held reports its release, but nothing may keep stepping a closed panel.
        CancelInvoke(_increase!);
        CancelInvoke(_decrease!);
    }

    protected override void Update() => UpdateProfitAndPriceUI();

    public void SetItemStats()
    {
        var p = MyHelper._itemScriptable;
        if (p == null) return;
        if (_slider != null)
        {
            _slider.MaxValue = p.sliderMaxValue;
            _slider.Value = p.itemPrice;
        }
        price = p.itemPrice;
        currentSliderValue = p.itemPrice;
        actualPrice = p.itemCost;
        if (image_item != null) image_item.Sprite = p.sprite_item;
        if (text_itemName != null) text_itemName.Text = p.ItemName;
        if (text_itemCost != null) text_itemCost.Text = "COST: " + UIManager.Money(p.itemCost);
        profit = p.itemProfit;
        if (text_marketPrice != null) text_marketPrice.Text = "MARKET PRICE: " + UIManager.Money(p.marketPrice);
        _shownProfit = _shownPrice = float.NaN;
        UpdateProfitAndPriceUI();
    }

    public void UpdateProfitAndPriceUI()
    {
        if (text_profit != null && profit != _shownProfit)
        {
            _shownProfit = profit;
            text_profit.Text = "PROFIT: " + UIManager.Money(profit);
        }
        if (text_profit != null) text_profit.Color = profit < 0f ? LossColor : ProfitColor;
        if (text_price != null && currentSliderValue != _shownPrice)
        {
            _shownPrice = currentSliderValue;
            text_price.Text = "PRICE: " + UIManager.Money(currentSliderValue);
        }
    }

    public void OnValueChanged()
    {
        if (!doUpdateStats || _slider == null) return;
        float v = BillManager.RoundToCents(_slider.Value);
        currentSliderValue = v;
        profit = BillManager.RoundToCents(v - actualPrice);
        price = v;
        // The handle snaps to the cent too.
        if (_slider.Value != v) _slider.SetValueWithoutNotify(v);
    }

    public void ToggleIncreasePrice(bool _value) => ToggleRepeat(_increase!, _value);

    public void ToggleDecreasePrice(bool _value) => ToggleRepeat(_decrease!, _value);

    private void ToggleRepeat(Action step, bool on)
    {
        // A second press without a release must not double the speed.
        CancelInvoke(step);
        if (on) InvokeRepeating(step, 0f, RepeatRate);
    }

    public void IncreasePrice()
    {
        float p;
        if (_slider != null && _slider.Value >= _slider.MaxValue)
        {
            p = _slider.MaxValue;
            price = p;
        }
        else
        {
            p = BillManager.RoundToCents(price + PriceStep);
            price = p;
            profit = BillManager.RoundToCents(p - actualPrice);
        }
        SetSlider(p);
    }

    public void DecreasePrice()
    {
        float p;
        if (_slider != null && _slider.Value <= 0f)
        {
            p = 0f;
            price = 0f;
        }
        else
        {
            p = BillManager.RoundToCents(price - PriceStep);
            price = p;
            profit = BillManager.RoundToCents(p - actualPrice);
        }
        SetSlider(p);
    }

    // The slider clamps and reports through OnValueChanged; the unclamped step stays on show until the next one.
    private void SetSlider(float p)
    {
        if (_slider != null) _slider.Value = p;
        currentSliderValue = p;
    }

    public void SaveValues()
    {
        var p = MyHelper._itemScriptable;
        if (p != null)
        {
            p.itemPrice = price;
            p.itemProfit = profit;
            MyHelper.SetItemProfit(p.itemID, profit);
            ShelfSpawner.a_OnUpdateItemPrices?.Invoke(price, p.itemID);
            // A copy, so the write retried after a failure saves this price and not a later edit in progress.
            var saved = new ItemScriptable
            {
                itemID = p.itemID, ItemName = p.ItemName, itemCost = p.itemCost, itemPrice = p.itemPrice,
                marketPrice = p.marketPrice, itemProfit = p.itemProfit, sliderMinValue = p.sliderMinValue, sliderMaxValue = p.sliderMaxValue,
            };
            Saving.Write("price " + p.itemID, () => SaveFiles.Save(saved.itemID, saved, FilePathContainer.GetSavePathForShelfPrices()));
            if (PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == TutorialPriceSetStep)
                TutorialManager.a_OnTutorialStepComplete?.Invoke();
        }
        AudioManager.a_OnPlayButtonClick?.Invoke();
        Object.SetActive(false);
    }

    public void PlayButtonClickEffect() => AudioManager.a_OnPlayButtonClick?.Invoke();
}
