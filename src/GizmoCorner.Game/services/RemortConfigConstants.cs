namespace GizmoCorner.Game.Services;

/// <summary>The keys of the remote flags. Their defaults are registered by <see cref="RemoteValues.Initialize"/>.</summary>
public static class RemortConfigConstants
{
    public static readonly string isRewarded = "velkor_isRewarded";
    public static readonly string ShowAds = "velkor_showAds";
    public static readonly string BothBannerOFF = "velkor_BothBannerOFF";
    public static readonly string ShowAppOpen = "velkor_ShowAppOpen";
}
