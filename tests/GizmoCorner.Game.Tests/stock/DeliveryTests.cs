/*
 * Loads the real gameplay scene, buys six crates without stepping a frame between them, and checks
 * them twice. Right after the purchase no two collider boxes may overlap, since physics would push
 * overlapping bodies apart violently. After 3 simulated seconds each crate must rest near the
 * delivery point.
 */
using System.Numerics;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Stock;

/// <summary>Crates bought together land side by side on the delivery mat, not in a burst.</summary>
public class DeliveryTests : GameTest
{
    [Fact]
    public void Six_crates_bought_at_once_are_set_down_apart_and_settle_on_the_mat()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Gameplay);
        Host.Step(1.5f);
        for (int i = 0; i < 6; i++) CrateSpawner.a_OnSpawnCrate?.Invoke(ItemType.Phone);

        var crates = SceneObject.FindAll<CrateInteractable>();
        Assert.Equal(6, crates.Count);
        // Compares each pair once, 15 pairs for six crates.
        for (int a = 0; a < crates.Count; a++)
            for (int b = a + 1; b < crates.Count; b++)
            {
                var (ba, bb) = (Box(crates[a]), Box(crates[b]));
                // Boxes overlap only if they do so on all three axes. The 0.005 margin lets crates
                // touch or stand flush without counting as inside each other.
                bool inside = ba.Min.X < bb.Max.X - 0.005f && bb.Min.X < ba.Max.X - 0.005f && ba.Min.Y < bb.Max.Y - 0.005f
                              && bb.Min.Y < ba.Max.Y - 0.005f && ba.Min.Z < bb.Max.Z - 0.005f && bb.Min.Z < ba.Max.Z - 0.005f;
                Assert.False(inside, $"crates {a} and {b} were created inside each other");
            }

        Host.Step(3f);
        var drop = StoreLayout.DeliveryPoint;
        foreach (var crate in crates)
        {
            var p = crate.Node.Position;
            // Measures across the floor only; the height has its own check below.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(drop.X, drop.Z)) < 2f, $"a crate was thrown to {p}");
            Assert.InRange(p.Y, -0.1f, 2.5f); // resting on the floor or on another crate
        }
    }

    private static GizmoCorner.Engine.Physics.Bounds Box(CrateInteractable c) => c.GetComponent<GizmoCorner.Engine.Physics.Collider>()!.Bounds;
}
