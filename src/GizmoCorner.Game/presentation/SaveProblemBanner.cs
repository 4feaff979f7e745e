using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Persistence;

namespace GizmoCorner.Game.Presentation;

/// <summary>
/// A small banner while saving fails: "Could not save: the disk is full". It stays until a save succeeds,
/// so the player knows progress is at risk, and it never blocks play (it takes no clicks).
/// </summary>
public class SaveProblemBanner : Behaviour
{
    public SceneObject? panel_banner;
    public Label? text_banner;

    private Action<string?>? _show;

    protected override void OnEnable()
    {
        _show ??= Show;
        Saving.a_OnSaveProblemChanged += _show;
        Show(Saving.Problem);
    }

    protected override void OnDisable()
    {
        if (_show != null) Saving.a_OnSaveProblemChanged -= _show;
    }

    public void Show(string? reason)
    {
        if (text_banner != null && reason != null) text_banner.Text = Saving.ProblemPrefix + reason;
        panel_banner?.SetActive(reason != null);
    }
}
