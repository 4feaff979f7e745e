namespace GizmoCorner.Game.Services;

/// <summary>Test ads use the ad network's published test units; live ads use the game's own.</summary>
public enum AdsType
{
    TestAds = 0,
    LiveAds = 1,
}
