using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Stock;

namespace GizmoCorner.Game.Customers;

/// <summary>
/// Keeps the customers' walkable area in step with the store: shelves are created, restored, placed and
/// moved at run time and the store grows by sections, so the surface is baked again once things settle
/// after the start and a frame after each such change.
/// </summary>
public class StoreNavigation : Behaviour
{
    /// <summary>Restored shelves take their saved place on their own first frame; the start bake waits for that.</summary>
    public const float SettleDelay = 0.5f;

    public NavSurface? surface;

    private bool _dirty;
    private long _dirtyFrame;
    private Action? _markDirty;
    private Action<bool>? _onPreviewBlocker;

    protected override void Awake()
    {
        _markDirty = MarkDirty;
        _onPreviewBlocker = OnPreviewBlocker;
    }

    protected override void OnEnable()
    {
        CustomerSpawner.a_OnUpdateCustomersToSpawn += _markDirty;
        StoreSectionManager.a_OnUpdateSectionLevel += _markDirty;
        ObjectPlacer.a_OnTogglePreviewBlocker += _onPreviewBlocker;
    }

    protected override void OnDisable()
    {
        CustomerSpawner.a_OnUpdateCustomersToSpawn -= _markDirty;
        StoreSectionManager.a_OnUpdateSectionLevel -= _markDirty;
        ObjectPlacer.a_OnTogglePreviewBlocker -= _onPreviewBlocker;
    }

    protected override void Start() => Invoke(_markDirty!, SettleDelay);

    // The blocker goes away when a placement or a move ends; the shelf may stand somewhere new.
    private void OnPreviewBlocker(bool shown)
    {
        if (!shown) MarkDirty();
    }

    public void MarkDirty()
    {
        if (!_dirty) _dirtyFrame = Engine.Time.Clock.FrameCount;
        _dirty = true;
    }

    protected override void Update()
    {
        // A frame later, so handlers that run after ours have moved what they move.
        if (!_dirty || Engine.Time.Clock.FrameCount <= _dirtyFrame) return;
        _dirty = false;
        surface?.Bake();
    }
}
