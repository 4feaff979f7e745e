using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Persistence;

namespace GizmoCorner.Game.Progression;

/// <summary>
/// Shows the shop floor of the current store section level; exactly one floor version is active at a time.
/// When the floor changes, the walking grid is baked again over it; shelf placement needs nothing more, since
/// it only ever stands on the active floor.
/// </summary>
public class StoreSectionManager : Behaviour
{
    /// <summary>Raised when a store section has been bought.</summary>
    public static Action? a_OnUpdateSectionLevel;

    /// <summary>Entry n is the shop floor of section level n.</summary>
    public SceneObject[] sections = Array.Empty<SceneObject>();
    public int totalSections;

    private readonly List<Collider> _colliders = new();

    protected override void OnEnable() => a_OnUpdateSectionLevel += UpdateSectionLevel;

    protected override void OnDisable() => a_OnUpdateSectionLevel -= UpdateSectionLevel;

    protected override void Start() => EnableSection();

    public void EnableSection() => ShowCurrentSection();

    public void UpdateSectionLevel() => ShowCurrentSection();

    /// <summary>The stored section level as the store reads it: a damaged negative value is the first store.</summary>
    public static int CurrentSectionLevel => Math.Max(0, DataHandler.sectionLevel);

    private void ShowCurrentSection()
    {
        for (int i = 0; i < sections.Length; i++) sections[i]?.SetActive(false);
        // A level past the floors on show gets the largest of them: a shop with no floor at all cannot be played.
        int shownFloors = Math.Min(totalSections, sections.Length);
        SceneObject? shown = null;
        if (shownFloors > 0)
        {
            shown = sections[Math.Min(CurrentSectionLevel, shownFloors - 1)];
            shown?.SetActive(true);
        }
        FollowFloor(shown);
    }

    /// <summary>Widens the walking area over the floor now shown and bakes it again.</summary>
    private void FollowFloor(SceneObject? floor)
    {
        var surface = NavSurface.Active ?? SceneObject.FindFirst<NavSurface>();
        if (surface == null) return;
        if (floor != null)
        {
            int floorLayer = Layers.NameToLayer("Floor");
            var area = surface.Area;
            _colliders.Clear();
            floor.GetComponentsInChildren(_colliders);
            for (int i = 0; i < _colliders.Count; i++)
                if (!_colliders[i].IsTrigger && _colliders[i].Object.Layer == floorLayer) area.Encapsulate(_colliders[i].Bounds);
            _colliders.Clear();
            surface.Area = area;
        }
        // Not baked yet: it bakes on its own first frame, over whatever floor is active then.
        if (surface.IsBaked) surface.Bake();
    }
}
