using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;
using GizmoCorner.Game.Interaction;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Core;

/// <summary>
/// State shared by components that hold no references to each other: what the player carries, whether
/// the shop is open, how many customers are about, and the price and profit of every product.
/// Nothing here owns what it points at: a reference whose object has been destroyed reads as null.
/// </summary>
public static class MyHelper
{
    public static bool InPlacementMode = false;
    public static bool IsShopOpen = false;

    private static SceneObject? _stackItem;
    public static SceneObject? stackItem
    {
        get => Alive(_stackItem);
        set => _stackItem = value;
    }

    private static Interactable? _interactableRef;
    public static Interactable? _interactable
    {
        get => Alive(_interactableRef);
        set => _interactableRef = value;
    }

    private static CrateInteractable? _currCrateInteractable;
    public static CrateInteractable? currCrateInteractable
    {
        get => Alive(_currCrateInteractable);
        set => _currCrateInteractable = value;
    }

    private static ShelfBoxInteractable? _currShelfBoxInteractable;
    public static ShelfBoxInteractable? currShelfBoxInteractable
    {
        get => Alive(_currShelfBoxInteractable);
        set => _currShelfBoxInteractable = value;
    }

    /// <summary>The carried crate's own item list (shared, not copied), so stocking a shelf empties the crate.</summary>
    public static List<SceneObject> itemList = new();

    public static ItemScriptable? _itemScriptable = null;

    private static Node? _currCustomerCard;
    public static Node? currCustomerCard
    {
        get => Alive(_currCustomerCard);
        set => _currCustomerCard = value;
    }

    private static Node? _itemScanPosRef;
    public static Node? _itemScanPos
    {
        get => Alive(_itemScanPosRef);
        set => _itemScanPosRef = value;
    }

    public static int crateUniqueID = 0;
    public static int totalCustomersSpawned = 0;

    public static readonly Dictionary<string, float> PriceDictionary = new();
    public static readonly Dictionary<string, float> ProfitDictionary = new();
    private static readonly Dictionary<float, WaitForSeconds> WaitDictionary = new();

    // A missing product reads as 0 and is remembered as 0. A null id (a broken asset) reads 0 and is not stored.
    public static float GetItemPrice(string id) => GetOrAddZero(PriceDictionary, id);
    public static void SetItemPrice(string id, float price) => Set(PriceDictionary, id, price);
    public static float GetItemProfit(string id) => GetOrAddZero(ProfitDictionary, id);
    public static void SetItemProfit(string id, float profit) => Set(ProfitDictionary, id, profit);

    /// <summary>One shared wait per exact duration, so routines that wait repeatedly allocate nothing.</summary>
    public static WaitForSeconds GetWait(float seconds)
    {
        if (WaitDictionary.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitForSeconds(seconds);
        WaitDictionary.Add(seconds, wait);
        return wait;
    }

    /// <summary>For a new run in the same process; the waits themselves are immutable.</summary>
    internal static void ClearWaits() => WaitDictionary.Clear();

    private static float GetOrAddZero(Dictionary<string, float> map, string id)
    {
        if (id == null) return 0f;
        if (map.TryGetValue(id, out float value)) return value;
        map.Add(id, 0f);
        return 0f;
    }

    private static void Set(Dictionary<string, float> map, string id, float value)
    {
        if (id == null) return;
        map[id] = value;
    }

    private static T? Alive<T>(T? component) where T : Component => component is { IsAlive: true } ? component : null;
    private static SceneObject? Alive(SceneObject? obj) => obj is { IsAlive: true } ? obj : null;
    private static Node? Alive(Node? node) => node is { Object.IsAlive: true } ? node : null;
}
