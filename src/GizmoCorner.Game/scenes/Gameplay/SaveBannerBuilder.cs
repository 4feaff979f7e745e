using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>
/// The banner that says saving has failed: a slim strip high in the view, below the clock, the End Day button, the tutorial card
/// and the empty-shelf note, so it hides none of them; the store window and the day-end panel cover it while open.
/// </summary>
public static class SaveBannerBuilder
{
    public static void Build(GameplayContext ctx)
    {
        var holder = UiKit.Layer(ctx.HudLayer, "SaveProblem");
        var panel = UiKit.DecorPanel(holder, "SaveProblemBanner", UiKit.Top, new Vector2(0, -366), new Vector2(820, 60),
            UiStyle.AlarmBg, active: false);
        var text = UiKit.Label(panel, "SaveProblemText", "", UiKit.Center, Vector2.Zero, new Vector2(790, 56),
            UiStyle.Body, TextAlignment.Center, UiStyle.Text, bold: true);
        var banner = holder.AddComponent<SaveProblemBanner>();
        banner.panel_banner = panel;
        banner.text_banner = text;
    }
}
