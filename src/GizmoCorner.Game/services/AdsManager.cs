using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Services;

/// <summary>The heads-up display asks for the "no internet" or "no video" notice.</summary>
public class AdsManager : Behaviour
{
    public static Action<bool, bool>? a_ShowGenericPanel;

    // Until the rewarded-video service registers itself there is no instance, and the display's
    // get-cash offer takes its no-video path. The service fills in these members.
    private static AdsManager? _instance;

    public static AdsManager? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        internal set => _instance = value;
    }

    public bool isRewardedVideoAvailable() => false;

    public void ShowRewardedAD(Action adCallback) { }
}
