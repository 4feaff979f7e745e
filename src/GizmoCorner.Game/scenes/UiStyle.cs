using GizmoCorner.Engine.Rendering;

namespace GizmoCorner.Game.Scenes;

/// <summary>The house style: the palette and the text sizes every panel and builder of the game uses.</summary>
public static class UiStyle
{
    public static readonly Color PanelBg = new(0.106f, 0.137f, 0.2f, 0.94f);
    public static readonly Color CardBg = new(0.15f, 0.196f, 0.278f, 1f);
    public static readonly Color CardBgLight = new(0.2f, 0.26f, 0.36f, 1f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = Color.Hex("#2f9bff");
    public static readonly Color Good = Color.Hex("#2ecc71");
    public static readonly Color Bad = Color.Hex("#e74c3c");
    public static readonly Color Warn = Color.Hex("#f5b82e");
    public static readonly Color Neutral = Color.Hex("#5d6b82");
    public static readonly Color Text = Color.White;
    public static readonly Color TextMuted = Color.Hex("#aeb8c8");
    public static readonly Color TextDark = Color.Hex("#1b2333");
    /// <summary>A black veil: tracks of bars, rims, shadows behind text.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.45f);
    /// <summary>The pause screen's veil over the store.</summary>
    public static readonly Color PauseVeil = new(0.02f, 0.03f, 0.06f, 0.72f);
    /// <summary>What covers a button that is locked for now.</summary>
    public static readonly Color LockedCover = new(0.07f, 0.09f, 0.13f, 0.96f);
    /// <summary>Behind a warning that something went wrong (a save that failed).</summary>
    public static readonly Color AlarmBg = new(0.55f, 0.1f, 0.08f, 0.92f);
    /// <summary>A warning printed on a light display.</summary>
    public static readonly Color AlertInk = Color.Hex("#c0262d");

    // The store's own colours, shared by the world and the screens: the trim yellow of the counter, the
    // facade and the signs; the blue of the counter and the wall bands; the warm white of the lamps.
    public static readonly Color StoreYellow = Color.Hex("#ffd23f");
    public static readonly Color StoreBlue = Color.Hex("#2f7de1");
    public static readonly Color LampWarm = Color.Hex("#fff3c4");
    /// <summary>Monitor casings and bezels.</summary>
    public static readonly Color Casing = Color.Hex("#1d2230");
    /// <summary>Money on a dark screen.</summary>
    public static readonly Color MoneyGlow = Color.Hex("#7dffa0");

    // The ordering app's light theme (the store window and the Manage lists), so it reads as a screen and
    // not as the heads-up display.
    public static readonly Color AppBg = Color.Hex("#eef2f7");
    public static readonly Color AppRow = Color.White;
    public static readonly Color AppText = TextDark;
    public static readonly Color AppMuted = Neutral;
    public static readonly Color AppTabIdle = Color.Hex("#dfe5ee");
    public static readonly Color AppTabHover = new(0.95f, 0.95f, 0.95f);
    public static readonly Color AppSidebarTab = Color.Hex("#26324a");
    public static readonly Color AppHighlight = new(1f, 1f, 1f, 0.10f);
    public static readonly Color AppBarSubtitle = Color.Hex("#dcecff");
    public static readonly Color AppPictureTile = Color.Hex("#1f2a3d");
    public static readonly Color AppLockChip = Color.Hex("#fff1d6");
    public static readonly Color AppLockText = Color.Hex("#a86a00");
    public static readonly Color AppOwnedChip = Color.Hex("#dff6e8");
    public static readonly Color AppOwnedText = Color.Hex("#1e8a4c");

    public const float Title = 46f;
    public const float Heading = 36f;
    public const float Body = 30f;
    public const float Small = 24f;
    public const float Rounded = 16f;
}
