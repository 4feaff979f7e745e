using System.Globalization;
using System.Numerics;
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Tweens;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Books;

namespace GizmoCorner.Game.Customers;

/// <summary>
/// The counter computer and the payment terminal. Scans add up the bill on the scanning screen; the
/// customer's cash opens the cash screen, where the player hands change piece by piece; a card opens the
/// card screen, where the player types the bill on the terminal. A settled payment books the money, sends
/// the customer out and brings the scanning screen back.
/// </summary>
public class BillManager : Behaviour
{
    public const string IncorrectAmountText = "Incorrect Amount";
    private const float AlertTime = 2f;
    private const float HandTime = 0.3f;
    private const float UndoTime = 0.15f;
    private const float CoinScatter = 0.15f;

    private static readonly Color ExactColor = new(0f, 1f, 0f, 1f);
    private static readonly Color ShortColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    private static readonly Color OverColor = new(1f, 0f, 0f, 1f);

    public SceneObject? panel_scanningScreen;
    public Label3D? text_itemDetail;
    public Label3D? text_totalAmt;
    public SceneObject? panel_cashPaymentScreen;
    public Label3D? text_receivedAmt;
    public Label3D? text_totalBillAmt;
    public Label3D? text_changeAmt;
    public Label3D? text_givingAmt;
    public SceneObject? panel_giveChange;
    public Node? cashStartPoint;
    public Node? cashEndPoint;
    public List<CurrencyNote> currencyNote = new();
    public List<CurrencyCoin> currencyCoin = new();
    public float currencyPosY = 0.005f;
    public SceneObject? panel_cardPaymentScreen;
    public SceneObject? panel_addPayment;
    public Label3D? text_cardTotalAmt;
    public Label? text_machineText;
    public Label? text_alert;
    public AudioClip? _noteClip;
    public AudioClip? _coinClip;
    public AudioClip? _cashRegisterOkClip;
    public AudioClip? _cardButtonClip;
    public AudioClip? _cardOkClip;
    public int cashReceived;
    public float totalAmt;
    public float change;
    public float givingAmt;
    public float cardFinalAmt;
    public float extraChange;
    public string currentCardValue = "";
    public List<CurrencyList> list_currency = new();
    public CurrencyList? _currencyItem;
    public Vector3 cashEndPos;

    public static Action<Item>? a_OnUpdateItemDetail;
    public static Action? a_OnCashCollected;
    public static Action<Node>? a_OnCardCollected;
    public static Action? a_OnRemoveCurrencyFromCounter;

    // Cached so the alert's delayed call is scheduled with the same delegate every time.
    private Action? _turnOffAlert;

    protected override void Awake() => _turnOffAlert = TurnOffAlert;

    protected override void OnEnable()
    {
        a_OnCashCollected += CashCollected;
        a_OnCardCollected += CardCollected;
        a_OnUpdateItemDetail += UpdateItemDetail;
    }

    protected override void OnDisable()
    {
        a_OnCashCollected -= CashCollected;
        a_OnCardCollected -= CardCollected;
        a_OnUpdateItemDetail -= UpdateItemDetail;
    }

    protected override void Start()
    {
        if (cashEndPoint != null) cashEndPos = cashEndPoint.Position;
    }

    // ---- money ----

    /// <summary>
    /// To the cent, halves to the even cent, by the float's exact value: a float times 100 is exact in
    /// double precision, so nothing rounds before the rounding itself.
    /// </summary>
    public static float RoundToCents(float amount) =>
        (float)(Math.Round((double)amount * 100.0, MidpointRounding.ToEven) / 100.0);

    /// <summary>Two decimals, the same on every machine (the rest of the game shows money this way).</summary>
    public static string TwoDecimals(float amount) => amount.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Two decimals with this machine's separator, the one the terminal's keypad types and the day-end panel
    /// prints: the amount due reads as it is to be typed, and the change screens agree with it.
    /// </summary>
    public static string LocalTwoDecimals(float amount) => amount.ToString("F2", CultureInfo.CurrentCulture);

    /// <summary>The decimal separator the player types on the terminal: the current culture's.</summary>
    public static string DecimalSeparator => CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;

    /// <summary>
    /// Reads a typed amount: digits with at most one decimal separator of the current culture, and at least
    /// one digit. Signs, spaces, group separators and exponents are not amounts.
    /// </summary>
    public static bool TryParseTypedAmount(string? text, out float amount)
    {
        amount = 0f;
        if (string.IsNullOrEmpty(text)) return false;
        string separator = DecimalSeparator;
        if (separator.Length == 0) separator = ".";
        int digits = 0, separators = 0;
        var normalized = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (c >= '0' && c <= '9')
            {
                digits++;
                normalized.Append(c);
                i++;
            }
            else if (string.CompareOrdinal(text, i, separator, 0, separator.Length) == 0)
            {
                if (++separators > 1) return false;
                normalized.Append('.');
                i += separator.Length;
            }
            else return false;
        }
        if (digits == 0) return false;
        return float.TryParse(normalized.ToString(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out amount);
    }

    // ---- scanning ----

    public void UpdateItemDetail(Item _item)
    {
        if (_item == null) return;
        float price = _item.ItemPrice;
        if (text_itemDetail != null) text_itemDetail.Text = _item.itemName + " ---------- $" + TwoDecimals(price);
        totalAmt += price;
        PrefKeys.TotalProfit += _item.ItemProfit;
        totalAmt = RoundToCents(totalAmt);
        if (text_totalAmt != null) text_totalAmt.Text = "$" + TwoDecimals(totalAmt);
    }

    // ---- cash ----

    public void CashCollected()
    {
        panel_scanningScreen?.SetActive(false);
        panel_cashPaymentScreen?.SetActive(true);
        panel_giveChange?.SetActive(true);

        int r = GetRandomAmount();
        int whole = (int)totalAmt;
        // Always more than the bill: from the next whole dollar up to 48 dollars above the bill's dollars.
        cashReceived = Rand.Range(whole + 1, whole + r);
        if (text_receivedAmt != null) text_receivedAmt.Text = LocalTwoDecimals(cashReceived);
        if (text_totalBillAmt != null) text_totalBillAmt.Text = LocalTwoDecimals(totalAmt);
        change = cashReceived - totalAmt;
        if (text_changeAmt != null) text_changeAmt.Text = LocalTwoDecimals(change);
    }

    /// <summary>5 to 49.</summary>
    public int GetRandomAmount() => Rand.Range(5, 50);

    public void UpdateGivingChangeOnScreen(float _amount)
    {
        givingAmt += _amount;
        if (text_givingAmt != null) text_givingAmt.Text = LocalTwoDecimals(givingAmt);
        change = RoundToCents(change);
        givingAmt = RoundToCents(givingAmt);
        if (text_givingAmt == null) return;
        if (givingAmt == change) text_givingAmt.Color = ExactColor;
        else if (givingAmt < change) text_givingAmt.Color = ShortColor;
        else text_givingAmt.Color = OverColor;
    }

    public void GiveNote(int _index)
    {
        if (_index < 0 || _index >= currencyNote.Count) return;
        var note = currencyNote[_index];
        Hand(note.currency, note.amount, Vector3.Zero, _noteClip);
    }

    public void GiveCoin(int _index)
    {
        if (_index < 0 || _index >= currencyCoin.Count) return;
        var coin = currencyCoin[_index];
        float x = GetRandomPos();
        float z = GetRandomPos();
        Hand(coin.currency, coin.amount, new Vector3(x, 0f, z), _coinClip);
    }

    /// <summary>A whole number of degrees from -60 to 59.</summary>
    public int GetRandomAngle() => Rand.Range(-60, 60);

    /// <summary>From -0.15 to 0.15, both ends included.</summary>
    public float GetRandomPos() => Rand.Range(-CoinScatter, CoinScatter);

    private void Hand(SceneObject? template, float amount, Vector3 scatter, AudioClip? clip)
    {
        UpdateGivingChangeOnScreen(amount);
        if (template != null && cashStartPoint != null && cashEndPoint != null)
        {
            var piece = Instantiate(template, cashStartPoint.Position, cashStartPoint.Rotation);
            Tween.Move(piece.Node, cashEndPoint.Position + scatter, HandTime);
            Tween.Rotate(piece.Node, new Vector3(0f, GetRandomAngle(), 0f), HandTime);
            // The next piece lands on top of this one.
            cashEndPoint.Position += new Vector3(0f, currencyPosY, 0f);
            list_currency.Add(new CurrencyList(piece.Node, amount));
        }
        if (clip != null) AudioManager.a_OnPlayClip?.Invoke(clip);
    }

    public void UndoLastAmount()
    {
        if (list_currency.Count == 0) return;
        var piece = list_currency[^1];
        list_currency.RemoveAt(list_currency.Count - 1);
        _currencyItem = piece;
        UpdateGivingChangeOnScreen(-piece.amount);
        var node = piece.currency;
        if (node.Object.IsAlive)
        {
            // A piece still landing turns round mid-flight.
            Tween.Kill(node);
            var target = cashStartPoint != null ? cashStartPoint.Position : node.Position;
            // Each undo destroys the very piece it sent back, however quickly undos follow each other.
            Tween.Move(node, target, UndoTime).OnComplete(() =>
            {
                if (node.Object.IsAlive) Destroy(node.Object);
                if (_currencyItem == piece) _currencyItem = null;
            });
        }
        if (cashEndPoint != null) cashEndPoint.Position -= new Vector3(0f, currencyPosY, 0f);
    }

    public void CashOkButtonClick()
    {
        if (givingAmt < change) return;
        list_currency.Clear();
        a_OnRemoveCurrencyFromCounter?.Invoke();
        CashCounterInteractable.a_OnCustomerIsFree?.Invoke();
        UIManager.a_OnToggleCashCounterExit?.Invoke(true);
        PrefKeys.Cash += totalAmt;
        PrefKeys.Income += totalAmt;
        if (givingAmt > change)
        {
            extraChange = givingAmt - change;
            PrefKeys.Cash -= extraChange;
            PrefKeys.OtherCosts += extraChange;
            UIManager.a_OnShowCashAdded?.Invoke(extraChange, true);
        }
        else UIManager.a_OnShowCashAdded?.Invoke(totalAmt, false);
        ShopLedger.a_OnSale?.Invoke(totalAmt, givingAmt > change ? extraChange : 0f);
        UIManager.a_OnUpdateCashOnScreen?.Invoke();
        ShopLevelManager.a_OnUpdateShopLevel?.Invoke();
        ResetComputerScreen();
        if (cashEndPoint != null) cashEndPoint.Position = cashEndPos;
        if (_cashRegisterOkClip != null) AudioManager.a_OnPlayClip?.Invoke(_cashRegisterOkClip);
    }

    // ---- card ----

    public void CardCollected(Node _card)
    {
        panel_scanningScreen?.SetActive(false);
        panel_cardPaymentScreen?.SetActive(true);
        panel_addPayment?.SetActive(true);
        if (text_cardTotalAmt != null) text_cardTotalAmt.Text = LocalTwoDecimals(totalAmt);
    }

    /// <summary>A keypad key: a digit, or the decimal separator (the keypad passes the current culture's).</summary>
    public void EnterBill(string _value)
    {
        currentCardValue += _value;
        if (text_machineText != null) text_machineText.Text = currentCardValue;
        if (_cardButtonClip != null) AudioManager.a_OnPlayClip?.Invoke(_cardButtonClip);
    }

    public void Backspace()
    {
        if (text_machineText == null || text_machineText.Text.Length == 0) return;
        text_machineText.Text = text_machineText.Text[..^1];
        currentCardValue = text_machineText.Text;
        if (_noteClip != null) AudioManager.a_OnPlayClip?.Invoke(_noteClip);
    }

    public void Clear()
    {
        if (text_machineText != null) text_machineText.Text = "";
        currentCardValue = "";
        cardFinalAmt = 0f;
        if (_noteClip != null) AudioManager.a_OnPlayClip?.Invoke(_noteClip);
    }

    public void CardOkButtonClick()
    {
        string typed = text_machineText?.Text ?? currentCardValue;
        if (TryParseTypedAmount(typed, out float parsed))
        {
            cardFinalAmt = RoundToCents(parsed);
            if (cardFinalAmt == totalAmt)
            {
                PrefKeys.Cash += totalAmt;
                PrefKeys.Income += totalAmt;
                ShopLedger.a_OnSale?.Invoke(totalAmt, 0f);
                UIManager.a_OnUpdateCashOnScreen?.Invoke();
                UIManager.a_OnShowCashAdded?.Invoke(totalAmt, false);
                Clear();
                ResetComputerScreen();
                CashCounterInteractable.a_OnCustomerIsFree?.Invoke();
                UIManager.a_OnToggleCashCounterExit?.Invoke(true);
                ShopLevelManager.a_OnUpdateShopLevel?.Invoke();
                var card = MyHelper.currCustomerCard;
                if (card != null) card.Object.SetActive(false);
                MyHelper.currCustomerCard = null;
                if (_cardOkClip != null) AudioManager.a_OnPlayClip?.Invoke(_cardOkClip);
                return;
            }
        }
        // The typed text stays, so the player can correct it.
        if (text_alert != null) text_alert.Text = IncorrectAmountText;
        Invoke(_turnOffAlert!, AlertTime);
    }

    public void TurnOffAlert()
    {
        if (text_alert != null) text_alert.Text = "";
    }

    // ---- back to scanning ----

    public void ResetComputerScreen()
    {
        panel_giveChange?.SetActive(false);
        panel_cashPaymentScreen?.SetActive(false);
        panel_cardPaymentScreen?.SetActive(false);
        panel_addPayment?.SetActive(false);
        panel_scanningScreen?.SetActive(true);
        const string zero = "$0.00";
        if (text_givingAmt != null) text_givingAmt.Text = zero;
        if (text_changeAmt != null) text_changeAmt.Text = zero;
        if (text_cardTotalAmt != null) text_cardTotalAmt.Text = zero;
        if (text_totalAmt != null) text_totalAmt.Text = zero;
        if (text_itemDetail != null) text_itemDetail.Text = "";
        change = 0f;
        givingAmt = 0f;
        totalAmt = 0f;
    }
}
