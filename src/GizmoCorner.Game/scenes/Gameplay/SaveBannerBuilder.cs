using System.Numerics;
using GizmoCorner.Engine.Rendering;
using GizmoCorner.Engine.Ui;
using GizmoCorner.Game.Presentation;

namespace GizmoCorner.Game.Scenes.Gameplay;

/// <summary>The banner that says saving has failed: a slim strip at the bottom, clear of the clock and the notices.</summary>
public static class SaveBannerBuilder
{
    public static void Build(GameplayContext ctx)
    {
        var holder = UiKit.Layer(ctx.NoticeLayer, "SaveProblem");
        var panel = UiKit.DecorPanel(holder, "SaveProblemBanner", UiKit.Bottom, new Vector2(0, 28), new Vector2(820, 60),
            UiStyle.AlarmBg, active: false);
        var text = UiKit.Label(panel, "SaveProblemText", "", UiKit.Center, Vector2.Zero, new Vector2(790, 56),
            UiStyle.Body, TextAlignment.Center, UiStyle.Text, bold: true);
        var banner = holder.AddComponent<SaveProblemBanner>();
        banner.panel_banner = panel;
        banner.text_banner = text;
    }
}
