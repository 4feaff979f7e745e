/*
 * Returns the game's process-wide state to its starting values, so that one run cannot leak into
 * the next. Static callback fields would otherwise keep the previous run's subscribers alive and
 * go on calling them, and static values would carry over its stock, prices and progress.
 * ResetForNewRun has to run before the new scene's components are enabled: ShopLedger, for one,
 * subscribes in OnEnable, and a reset after that would silently cut it off. Classes that keep
 * their state to themselves are reset through a method of their own, such as
 * Saving.ResetForNewRun.
 */
using GizmoCorner.Game.Customers;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Services;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Core;

/// <summary>
/// The game's statics live for the whole process, but a host (and every test, since one process runs
/// many games) needs a fresh start. Whoever adds a static to the game adds its reset here, under its file.
/// </summary>
public static class GameStatics
{
    /// <summary>Puts every static of the game back as it is when the application starts.</summary>
    public static void ResetForNewRun()
    {
        // core/MyHelper.cs
        MyHelper.InPlacementMode = false;
        // ShelfWatch shows its notes only while this is true, so a new run announces no emptied
        // shelf until the shop has been opened.
        MyHelper.IsShopOpen = false;
        MyHelper.stackItem = null;
        MyHelper._interactable = null;
        MyHelper.currCrateInteractable = null;
        MyHelper.currShelfBoxInteractable = null;
        // A fresh list, not a cleared one: code still holding the old list keeps its contents, but
        // no longer shares them with the new run.
        MyHelper.itemList = new();
        MyHelper._itemScriptable = null;
        MyHelper.currCustomerCard = null;
        MyHelper._itemScanPos = null;
        MyHelper.crateUniqueID = 0;
        MyHelper.totalCustomersSpawned = 0;
        // The two dictionaries are emptied in place, so a reference taken earlier sees them empty
        // as well and goes on seeing later entries.
        MyHelper.PriceDictionary.Clear();
        MyHelper.ProfitDictionary.Clear();
        MyHelper.ClearWaits();

        // core/GameCurrencyManager.cs
        GameCurrencyManager.instance = null;

        // persistence/Saving.cs
        Saving.ResetForNewRun();

        // persistence/DataHandler.cs
        DataHandler._shopLevel = null;
        DataHandler.licenseLevel = 0;
        DataHandler.sectionLevel = 0;
        // While this is null, a ShopLedger that opens its books falls back to day 1, so the saved
        // day has to be restored before the books are first used.
        DataHandler._dayTime = null;

        // interaction/Detector.cs
        Detector.a_OnDoInteraction = null;

        // interaction/Crosshair.cs
        Crosshair.a_OnSetCrosshairColor = null;

        // interaction/PlayerStateHandler.cs
        PlayerStateHandler.a_OnLookTowardsTarget = null;
        PlayerStateHandler.a_OnFocusOnTarget = null;
        PlayerStateHandler.a_OnResetCameraPosAndRot = null;

        // stock/CrateSpawner.cs
        CrateSpawner.a_OnSpawnCrate = null;
        CrateSpawner.a_OnRemoveCrateData = null;
        CrateSpawner.a_OnReturnGoods = null;

        // stock/ShelfSpawner.cs
        ShelfSpawner.a_OnEnterObjectPlacementMode = null;
        ShelfSpawner.a_OnExitPlacementMode = null;
        ShelfSpawner.a_OnObjectIsPlaced = null;
        ShelfSpawner.a_OnSpawnShelfBox = null;
        ShelfSpawner.a_OnUpdateItemPrices = null;

        // stock/ObjectPlacer.cs
        ObjectPlacer.a_OnEnterPlacementMode = null;
        ObjectPlacer.a_OnExitPlacementMode = null;
        ObjectPlacer.a_OnEnterChangePlacementMode = null;
        ObjectPlacer.a_OnTogglePreviewBlocker = null;

        // customers/BillManager.cs
        BillManager.a_OnUpdateItemDetail = null;
        BillManager.a_OnCashCollected = null;
        BillManager.a_OnCardCollected = null;
        BillManager.a_OnRemoveCurrencyFromCounter = null;

        // customers/CashCounterInteractable.cs
        CashCounterInteractable.a_OnScanItem = null;
        CashCounterInteractable.a_OnCustomerIsFree = null;
        CashCounterInteractable.a_OnPutCardInMachine = null;

        // customers/CustomerSpawner.cs
        CustomerSpawner.instance = null;
        CustomerSpawner.a_OnSpawnCustomer = null;
        CustomerSpawner.a_OnSpawnCustomersOnStart = null;
        CustomerSpawner.a_OnUpdateCustomersToSpawn = null;
        CustomerSpawner.a_OnPlayCustomerResponse = null;
        CustomerSpawner.instance = null;

        // customers/ResourceFolders.cs
        ResourceFolders.Clear();

        // progression/DayManager.cs
        DayManager.a_OnDayStart = null;
        // ShopLedger listens here to mark the day's record as ended. Setting null drops all
        // subscribers at once; a later += starts a new list, and a -= from a component that is
        // disabled only afterwards does nothing.
        DayManager.a_OnDayEnd = null;

        // progression/ShopLevelManager.cs
        ShopLevelManager.a_OnUpdateShopLevel = null;
        ShopLevelManager.a_OnAssignSaleTarget = null;

        // progression/ShopSignInteractable.cs
        ShopSignInteractable.a_OnStartDay = null;

        // progression/StoreSectionManager.cs
        StoreSectionManager.a_OnUpdateSectionLevel = null;

        // presentation/AudioManager.cs
        AudioManager.instance = null;
        AudioManager.a_OnPlayClip = null;
        AudioManager.a_OnDropItem = null;
        AudioManager.a_OnPlayButtonClick = null;
        AudioManager.a_OnItemScanClip = null;

        // presentation/TutorialManager.cs
        TutorialManager.a_OnTutorialStepComplete = null;

        // presentation/UIManager.cs
        UIManager.a_OnSetShelfPrice = null;
        UIManager.a_OnExitCashCounter = null;
        UIManager.a_OnUpdateCashOnScreen = null;
        UIManager.a_OnOrderDelivered = null;
        UIManager.a_OnToggleStorePanel = null;
        UIManager.a_OnToggleCrateInteractionUI = null;
        UIManager.a_OnToggleShelfPlacementUI = null;
        UIManager.a_OnToggleCashCounterExit = null;
        UIManager.a_OnToggleHandPointer = null;
        UIManager.a_OnShowCashAdded = null;
        UIManager.a_OnShowCrateInfo = null;
        UIManager.a_OnShowShelfInfo = null;

        // services/AdsManager.cs
        AdsManager.instance = null;
        AdsManager.a_ShowGenericPanel = null;

        // services/RemoteValues.cs
        RemoteValues.ClearInstance();

        // books/ShopLedger.cs, books/ShelfWatch.cs
        Books.ShopLedger.a_OnSale = null;
        // Clearing these from outside ShopLedger compiles because they are plain delegate fields.
        // Declared with the event keyword, they could be set to null only inside their own class,
        // which would then need a reset method.
        Books.ShopLedger.a_OnCartBought = null;
        Books.ShopLedger.a_OnSpend = null;
        Books.ShopLedger.a_OnVideoReward = null;
        // Declared on Customer but reset with the books, as ShopLedger subscribes to it to count
        // the customers who leave without buying, by reason.
        Customers.Customer.a_OnLeftWithoutBuying = null;

        // scenes/Showcase.cs
        Scenes.Showcase.Disarm();
    }
}
