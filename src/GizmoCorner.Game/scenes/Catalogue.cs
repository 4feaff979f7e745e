using GizmoCorner.Engine.Rendering;
using GizmoCorner.Game.Core;

namespace GizmoCorner.Game.Scenes;

/// <summary>How a product looks on the shelf: a primitive, its size in metres and its colours.</summary>
public sealed record ProductLook(Primitive Shape, float Width, float Height, float Depth, Color Body, Color Accent);

/// <summary>
/// One product of the store as the scene author sets it: costs and prices, the licence it needs,
/// what a crate and a shelf of it cost, and its look.
/// </summary>
public sealed record ProductSpec(
    ItemType Type,
    string ItemName,
    float ItemCost,
    float MarketPrice,
    float SliderMax,
    int LicenseLevel,
    float ShelfPrice,
    ProductLook Look)
{
    public string ItemId => Type.ToString();
    public const int ItemsPerCrate = 12;
    /// <summary>A crate of 12 at cost, rounded to the dollar.</summary>
    public float CratePrice => MathF.Round(ItemCost * ItemsPerCrate);
}

/// <summary>The store's catalogue: every product, in the order the store window lists them.</summary>
public static class Catalogue
{
    private static ProductLook Box(float w, float h, float d, string body, string accent) =>
        new(Primitive.Box, w, h, d, Color.Hex(body), Color.Hex(accent));
    private static ProductLook Cyl(float w, float h, string body, string accent) =>
        new(Primitive.Cylinder, w, h, w, Color.Hex(body), Color.Hex(accent));
    private static ProductLook Ball(float w, string body, string accent) =>
        new(Primitive.Sphere, w, w, w, Color.Hex(body), Color.Hex(accent));

    // Margins near market sit around 30–40 %, so a first day stocked from the starting cash ends in profit.
    public static readonly IReadOnlyList<ProductSpec> Products = new ProductSpec[]
    {
        // licence 0: what a new shop sells
        new(ItemType.Phone, "Phone", 45f, 62f, 120f, 0, 250f, Box(0.09f, 0.17f, 0.03f, "#2b2f3a", "#6ec6ff")),
        new(ItemType.Headphones_Cat, "Cat Ear Headphones", 12f, 17f, 40f, 0, 250f, Box(0.16f, 0.16f, 0.08f, "#ff8fc7", "#ffffff")),
        new(ItemType.Smartphone_Covers, "Smartphone Cover", 6f, 9f, 20f, 0, 250f, Box(0.09f, 0.17f, 0.015f, "#ffb340", "#ff6a00")),
        new(ItemType.Smartphone_Protector, "Screen Protector", 4f, 6.5f, 15f, 0, 250f, Box(0.11f, 0.19f, 0.01f, "#bfe9ff", "#3a9bd9")),
        // licence 1
        new(ItemType.Fastgen_Charger, "Fastgen Charger", 8f, 12f, 30f, 1, 300f, Box(0.07f, 0.07f, 0.05f, "#f4f4f4", "#30c060")),
        new(ItemType.Wireless_Headphones, "Wireless Headphones", 25f, 35f, 80f, 1, 300f, Box(0.17f, 0.19f, 0.09f, "#1f6feb", "#cfe3ff")),
        new(ItemType.Nixtrox_Handfree, "Nixtrox Handsfree", 10f, 15f, 35f, 1, 300f, Cyl(0.08f, 0.05f, "#303030", "#e03c31")),
        new(ItemType.Nexpod, "Nexpod", 30f, 42f, 90f, 1, 300f, Cyl(0.07f, 0.1f, "#ffffff", "#9aa0a6")),
        // licence 2
        new(ItemType.Smartphone_Tonor, "Tonor Smartphone", 80f, 110f, 240f, 2, 400f, Box(0.09f, 0.18f, 0.03f, "#7d3cff", "#f0e6ff")),
        new(ItemType.Smartphone_Zamzon, "Zamzon Smartphone", 95f, 130f, 280f, 2, 400f, Box(0.09f, 0.18f, 0.03f, "#0a8f6a", "#c7ffe9")),
        new(ItemType.Smartwatch, "Smartwatch", 60f, 85f, 180f, 2, 400f, Ball(0.08f, "#ff4d4d", "#202020")),
        new(ItemType.Tablet_Cover, "Tablet Cover", 9f, 14f, 30f, 2, 400f, Box(0.2f, 0.27f, 0.02f, "#a0522d", "#ffd8b0")),
        // licence 3
        new(ItemType.Nixxpad, "Nixxpad Tablet", 150f, 205f, 450f, 3, 500f, Box(0.2f, 0.27f, 0.02f, "#9aa4b2", "#1b1f24")),
        new(ItemType.Gaming_Controller, "Gaming Controller", 35f, 50f, 110f, 3, 500f, Box(0.16f, 0.06f, 0.11f, "#202a44", "#ffcc00")),
        new(ItemType.Gaming_Keyboard, "Gaming Keyboard", 40f, 58f, 120f, 3, 500f, Box(0.44f, 0.04f, 0.15f, "#111111", "#00e5ff")),
        new(ItemType.Gamestation5, "Gamestation 5", 300f, 400f, 850f, 3, 600f, Box(0.4f, 0.1f, 0.3f, "#f5f5f5", "#1e50ff")),
    };

    public static ProductSpec Get(ItemType type)
    {
        for (int i = 0; i < Products.Count; i++)
            if (Products[i].Type == type) return Products[i];
        throw new ArgumentException($"No product {type} in the catalogue.", nameof(type));
    }

    public static bool TryGet(ItemType type, out ProductSpec spec)
    {
        for (int i = 0; i < Products.Count; i++)
            if (Products[i].Type == type) { spec = Products[i]; return true; }
        spec = null!;
        return false;
    }

    /// <summary>The three shelves a new game starts with.</summary>
    public static readonly ItemType[] StartingShelves = { ItemType.Phone, ItemType.Headphones_Cat, ItemType.Smartphone_Covers };

    public const float StartingCash = 4000f;

    // ---- progression: shop levels, licences, store sections, the tutorial ----

    /// <summary>Customers to serve for shop level 1; each later level asks <see cref="SaleTargetStep"/> more.</summary>
    public const int FirstSaleTarget = 20;
    public const int SaleTargetStep = 10;
    public const int LastShopLevel = 10;

    /// <summary>One licence per locked product tier, each opened by a shop level.</summary>
    public static readonly IReadOnlyList<LicenseSpec> Licenses = new LicenseSpec[]
    {
        new(1, 2, 1500, "Audio & Charging Licence"),
        new(2, 4, 4000, "Smart Devices Licence"),
        new(3, 6, 8000, "Tablets & Gaming Licence"),
    };

    /// <summary>The growth entries: each moves the right wall out to the next section's edge.</summary>
    public static readonly IReadOnlyList<SectionSpec> Sections = new SectionSpec[]
    {
        new(1, 3, 0, 3000, "StoreSection_1", "East Wing"),
        new(2, 5, 1, 6000, "StoreSection_2", "Grand Hall"),
    };

    /// <summary>Entry n - 1 says what reaching shop level n brings; it follows from the licences and sections.</summary>
    public static LevelUp[] LevelRewards()
    {
        var levels = new LevelUp[LastShopLevel];
        for (int n = 1; n <= LastShopLevel; n++)
        {
            bool licence = false, expansion = false;
            for (int i = 0; i < Licenses.Count; i++) licence |= Licenses[i].StoreLevel == n;
            for (int i = 0; i < Sections.Count; i++) expansion |= Sections[i].RequiredStoreLevel == n;
            levels[n - 1] = new LevelUp { haveRewards = licence || expansion, haveNewLicense = licence, haveNewExpansion = expansion };
        }
        return levels;
    }

    /// <summary>Shown for a moment when the last step is done, before the first sale target.</summary>
    public const string TutorialComplete = "Tutorial complete";

    /// <summary>The tutorial's twelve steps, in the order the game checks them; "{Action}" names the key in force.</summary>
    public static readonly string[] TutorialSteps =
    {
        "Walk to the ORDER computer at the back of the store, look at it and press {Interact} to order stock.",
        "Order stock: click + next to Phone to put a crate of phones in the cart.",
        "Click BUY to pay for the cart. Crates are delivered at once.",
        "Close the store with the red X at the top right, or press {Menu}.",
        "Your crate is on the yellow delivery mat. Look at it and press {Interact} to pick it up.",
        "Press {OpenClose} to open the crate you are carrying.",
        "Walk to the Phone shelf, look at it and hold {Interact} until the crate is empty.",
        "Throw the empty crate away: look at the green trash bin and press {Interact}.",
        "Look at the yellow price tag on the Phone shelf and press {Interact}.",
        "Drag the slider to choose a price, then click SAVE PRICE or press {Confirm}.",
        "Open the shop: look at the CLOSED sign by the entrance and press {Interact}.",
        "Customers are coming! With empty hands, look at the cash counter and press {Interact} to serve them.",
    };
}

/// <summary>A product licence on sale: the licence level it grants, the shop level it needs, its price.</summary>
public sealed record LicenseSpec(int LicenseLevel, int StoreLevel, int Cost, string Title);

/// <summary>A store expansion on sale: the section level it grants, what it needs, its price and its own save key.</summary>
public sealed record SectionSpec(int SectionLevel, int RequiredStoreLevel, int RequiredSectionLevel, int Cost, string Key, string Title);
