using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Core;

/// <summary>
/// A single service object that lives across scenes. A later one leaves the registered one alone and,
/// having no behaviour, is harmless, so it is not removed (its object may carry other components).
/// </summary>
public class GameCurrencyManager : Behaviour
{
    private static GameCurrencyManager? _instance;

    /// <summary>Reads null once the registered manager is destroyed, so a new one can take its place.</summary>
    public static GameCurrencyManager? instance
    {
        get => _instance is { IsAlive: true } ? _instance : null;
        internal set => _instance = value;
    }

    protected override void Awake()
    {
        if (instance != null) return;
        instance = this;
        Object.KeepAcrossScenes = true;
    }
}
