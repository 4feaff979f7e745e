/*
 * Turns the player's input into game actions and writes the game's state to labels and panels.
 * Other components raise the static channels, and the instance methods subscribed in OnEnable
 * answer by setting text or switching objects on and off. In the other direction, Update polls the
 * keys each frame and acts on whatever MyHelper names as the carried crate or shelf box. The
 * get-cash offer runs as a chain: WatchVideoToGetCash hands GiveCash to the ad service, GiveCash
 * queues GrantVideoCash for the main thread, and that method pays out. The balance itself lives in
 * PrefKeys.Cash; the labels only copy it, so a change to it needs UpdateCashOnScreen afterwards.
 */
using System.Globalization;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Services;
using GizmoCorner.Game.Settings;
using GizmoCorner.Game.Books;

namespace GizmoCorner.Game.Presentation;

/// <summary>
/// The heads-up display: everything that shows or hides a panel, a button or a figure asks here.
/// It holds no rules of its own; other components raise its channels, and its buttons raise theirs.
/// Panels that later stations bring may be missing from a scene, so every reference is optional.
/// </summary>
public class UIManager : Behaviour
{
    private const string OpenButton = "Open";
    private const string CloseButton = "Close";
    private const float CashAddedShowTime = 2f;
    private const float VideoReward = 100.0f;
    /// <summary>
    /// Compared with the stored step, which TutorialManager uses as a zero-based index into its
    /// step array: 5 is the sixth entry. Reordering those steps means changing this number too.
    /// </summary>
    private const int TutorialOpenCrateStep = 5;

    public SceneObject? panel_crateInteractionButtons;
    public SceneObject? button_cashCounterExit;
    public SceneObject? button_shelfPlacement;
    public SceneObject? panel_shelfPrice;
    public SceneObject? panel_storeHandler;
    public SceneObject? panel_orderDelivered;
    public SceneObject? panel_getCash;
    public SceneObject? panel_cashReward;
    public Label? text_cash;
    public Label? text_storeCash;
    public Label? text_cashAdded;
    public SceneObject? panel_crateInfo;
    public Label? text_itemName;
    public Label? text_itemAmt;
    public Image? itemImage;
    public SceneObject? clickOnItemPointer;

    public static Action? a_OnSetShelfPrice;
    /// <summary>
    /// Runs the opposite way from the channels around it: ExitCashCounter raises it, and nothing in
    /// this class subscribes.
    /// </summary>
    public static Action? a_OnExitCashCounter;
    public static Action? a_OnUpdateCashOnScreen;
    public static Action? a_OnOrderDelivered;
    public static Action<bool>? a_OnToggleStorePanel;
    public static Action<bool>? a_OnToggleCrateInteractionUI;
    public static Action<bool>? a_OnToggleShelfPlacementUI;
    public static Action<bool>? a_OnToggleCashCounterExit;
    public static Action<bool>? a_OnToggleHandPointer;
    public static Action<float, bool>? a_OnShowCashAdded;
    public static Action<string, int, Sprite?, bool>? a_OnShowCrateInfo;
    public static Action<string, int, Sprite?, bool>? a_OnShowShelfInfo;

    private static readonly Color CashAddedColor = new(0f, 1f, 0f, 1f);
    private static readonly Color ExtraChangeColor = new(1f, 0f, 0f, 1f);

    // Cached so the cash-added hide is scheduled and matched by the same delegate every time.
    private Action? _hideCashAdded;
    private Action? _grantVideoCash;

    /// <summary>The tutorial is at its open-the-crate step.</summary>
    public bool IsOpenBox => PrefKeys.IsTutorialComplete == 0 && PrefKeys.TutorialStep == TutorialOpenCrateStep;

    protected override void Awake()
    {
        // ShowCashAdded uses this field without a null check, so it relies on Awake having run
        // first.
        _hideCashAdded = HideCashAddedInvoke;
        _grantVideoCash = GrantVideoCash;
    }

    /// <summary>
    /// The channels are static and outlive this object, so each subscription needs its matching
    /// removal in OnDisable. One left behind would keep this instance referenced and still called
    /// after it is disabled, and enabling it again would run that handler twice.
    /// </summary>
    protected override void OnEnable()
    {
        a_OnSetShelfPrice += SetShelfPrice;
        a_OnToggleStorePanel += ToggleStorePanel;
        a_OnUpdateCashOnScreen += UpdateCashOnScreen;
        a_OnToggleCrateInteractionUI += ToggleCrateInteractionButtons;
        a_OnToggleShelfPlacementUI += ToggleShelfPlacementUI;
        a_OnToggleCashCounterExit += ToggleCashCounterExit;
        a_OnShowCashAdded += ShowCashAdded;
        a_OnOrderDelivered += OrderDelivered;
        a_OnShowCrateInfo += ShowCrateInfo;
        a_OnShowShelfInfo += ShowShelfInfo;
        a_OnToggleHandPointer += ToggleHandPointer;
    }

    protected override void OnDisable()
    {
        a_OnSetShelfPrice -= SetShelfPrice;
        a_OnToggleStorePanel -= ToggleStorePanel;
        a_OnUpdateCashOnScreen -= UpdateCashOnScreen;
        a_OnToggleCrateInteractionUI -= ToggleCrateInteractionButtons;
        a_OnToggleShelfPlacementUI -= ToggleShelfPlacementUI;
        a_OnToggleCashCounterExit -= ToggleCashCounterExit;
        a_OnShowCashAdded -= ShowCashAdded;
        a_OnOrderDelivered -= OrderDelivered;
        a_OnShowCrateInfo -= ShowCrateInfo;
        a_OnShowShelfInfo -= ShowShelfInfo;
        a_OnToggleHandPointer -= ToggleHandPointer;
    }

    protected override void Start()
    {
        Device.Current.TargetFrameRate = 60;
        // Raised through the channel rather than called directly, so other subscribers refresh
        // their figures as well.
        a_OnUpdateCashOnScreen?.Invoke();
    }

    protected override void Update()
    {
        if (Actions.Down(GameActions.Interact)) DoInteractionClick();
        if (Input.GetButtonDown(OpenButton)) OpenCrate();
        if (Input.GetButtonDown(CloseButton)) CloseCrate();
        // The four checks are independent, so several can act in one frame. This one comes last
        // and sees the state the calls above have left.
        if (Actions.Down(GameActions.OpenClose)) ToggleCrate();
    }

    /// <summary>The one open/close key: opens what is carried when it is closed, closes it when it is open.</summary>
    public void ToggleCrate()
    {
        var crate = MyHelper.currCrateInteractable;
        // A carried crate decides by its own flag, even if a shelf box is set too. Without a
        // crate, a shelf box counts as open while placement mode is on. With neither, the result
        // is false and OpenCrate runs without effect.
        bool isOpen = crate != null ? crate.isOpen : MyHelper.currShelfBoxInteractable != null && MyHelper.InPlacementMode;
        if (isOpen) CloseCrate();
        else OpenCrate();
    }

    // ---- buttons ----

    public void DoInteractionClick() => Detector.a_OnDoInteraction?.Invoke();

    public void ExitCashCounter()
    {
        a_OnExitCashCounter?.Invoke();
        // Comes after the channel, so the handlers have already run when the save point is made.
        Saving.SavePoint("left the counter");
    }

    public void OpenCrate()
    {
        var crate = MyHelper.currCrateInteractable;
        if (crate != null)
        {
            crate.ToggleCrateState("Open");
            // Sits inside the crate branch, so opening a shelf box does not complete the step.
            // TutorialManager answers by storing step 6, which makes IsOpenBox false, and opening
            // the crate again does not advance the tutorial a second time.
            if (IsOpenBox) TutorialManager.a_OnTutorialStepComplete?.Invoke();
        }
        MyHelper.currShelfBoxInteractable?.ToggleObjectPlacementMode(true);
    }

    public void CloseCrate()
    {
        MyHelper.currCrateInteractable?.ToggleCrateState("Close");
        MyHelper.currShelfBoxInteractable?.ToggleObjectPlacementMode(false);
    }

    // ---- labels ----

    public void UpdateCashOnScreen()
    {
        string cash = Money(PrefKeys.Cash);
        if (text_cash != null) text_cash.Text = cash;
        if (text_storeCash != null) text_storeCash.Text = cash;
    }

    /// <summary>"$" and exactly two decimals, the same on every machine.</summary>
    public static string Money(float amount) => "$" + TwoDecimals(amount);

    /// <summary>
    /// The invariant culture fixes the point as decimal separator, and F2 adds no grouping: 1234.5
    /// gives "1234.50".
    /// </summary>
    private static string TwoDecimals(float amount) => amount.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The sign and colour come from the flag, not from the number, so the amount is expected to be
    /// positive: 2.5 with the flag set shows a red "-$2.50".
    /// </summary>
    public void ShowCashAdded(float _value, bool _isExtraChange)
    {
        if (text_cashAdded == null) return;
        text_cashAdded.Object.SetActive(true);
        text_cashAdded.Color = _isExtraChange ? ExtraChangeColor : CashAddedColor;
        text_cashAdded.Text = (_isExtraChange ? "-$" : "+$") + TwoDecimals(_value);
        // An earlier pending hide stays: it may hide this amount early, as a quick second sale does.
        Invoke(_hideCashAdded!, CashAddedShowTime);
    }

    public void HideCashAddedInvoke() => text_cashAdded?.Object.SetActive(false);

    public void ShowCrateInfo(string _itemName, int _amount, Sprite? _image, bool _show) =>
        ShowInfo(_itemName, _amount, _image, _show);

    public void ShowShelfInfo(string _itemName, int _amount, Sprite? _image, bool _show) =>
        ShowInfo(_itemName, _amount, _image, _show);

    /// <summary>
    /// Crates and shelves share this one panel, so the latest call wins, and a hide from either
    /// closes what the other showed. Hiding clears the picture but still writes the name and amount
    /// it is given.
    /// </summary>
    private void ShowInfo(string name, int amount, Sprite? image, bool show)
    {
        if (text_itemName != null) text_itemName.Text = name;
        if (text_itemAmt != null) text_itemAmt.Text = amount.ToString(CultureInfo.InvariantCulture);
        if (itemImage != null) itemImage.Sprite = show ? image : null;
        panel_crateInfo?.SetActive(show);
    }

    // ---- toggles ----

    public void SetShelfPrice() => panel_shelfPrice?.SetActive(true);

    /// <summary>
    /// Like SetShelfPrice, this only shows its panel; no method here hides it again.
    /// </summary>
    public void OrderDelivered() => panel_orderDelivered?.SetActive(true);

    public void ToggleStorePanel(bool _value) => panel_storeHandler?.SetActive(_value);

    public void ToggleCrateInteractionButtons(bool _value) => panel_crateInteractionButtons?.SetActive(_value);

    public void ToggleShelfPlacementUI(bool _value) => button_shelfPlacement?.SetActive(_value);

    public void ToggleCashCounterExit(bool _value) => button_cashCounterExit?.SetActive(_value);

    public void ToggleHandPointer(bool _clickOnItem) => clickOnItemPointer?.SetActive(_clickOnItem);

    // ---- the get-cash offer ----

    public void ToggleGetCash(bool _value)
    {
        panel_getCash?.SetActive(_value);
        // Sounds on closing as well as opening, so the payout, which closes the offer through this
        // method, clicks too.
        AudioManager.a_OnPlayButtonClick?.Invoke();
    }

    public void WatchVideoToGetCash()
    {
        if (!Device.Current.IsNetworkReachable)
        {
            // The same panel serves both refusals: (true, false) when there is no network, (false,
            // true) below when no rewarded video is ready.
            AdsManager.a_ShowGenericPanel?.Invoke(true, false);
            return;
        }
        var ads = AdsManager.instance;
        if (ads != null && ads.isRewardedVideoAvailable())
        {
            AudioManager.a_OnPlayButtonClick?.Invoke();
            // Nothing is paid here; the cash waits until the service calls GiveCash back.
            ads.ShowRewardedAD(GiveCash);
            return;
        }
        AdsManager.a_ShowGenericPanel?.Invoke(false, true);
    }

    /// <summary>The video service may answer on any thread: only queue the grant for the main thread.</summary>
    public void GiveCash() => MainThreadDispatcher.Instance.Enqueue(_grantVideoCash ?? GrantVideoCash);

    private void GrantVideoCash()
    {
        // The scene may have been left while the video played.
        if (!IsAlive) return;
        ToggleGetCash(false);
        // The cash and its ledger entry change in one action given to the save point, which keeps
        // the two together.
        Saving.SavePoint("video reward", () =>
        {
            PrefKeys.Cash += VideoReward;
            ShopLedger.a_OnVideoReward?.Invoke(VideoReward);
        });
        // Reads the stored cash, so it must follow the payout: 40 becomes 140 and shows as
        // "$140.00".
        UpdateCashOnScreen();
        panel_cashReward?.SetActive(true);
    }
}
