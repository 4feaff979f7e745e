using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Scenes;
using GizmoCorner.Game.Stock;
using GizmoCorner.Game.Tests.TestSupport;
using Xunit.Abstractions;

namespace GizmoCorner.Game.Tests.Stock;

public class ZzProbe : GameTest
{
    private readonly ITestOutputHelper _out;
    public ZzProbe(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Probe()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene("Gameplay");
        Host.StepFrames(5);
        foreach (var t in new[] { ItemType.Phone, ItemType.Headphones_Cat, ItemType.Gamestation5, ItemType.Nexpod, ItemType.Smartwatch })
            CrateSpawner.a_OnSpawnCrate?.Invoke(t);
        for (int f = 0; f < 8; f++)
        {
            Host.StepFrames(f < 4 ? 1 : 30);
            foreach (var c in SceneObject.FindAll<CrateInteractable>())
                _out.WriteLine($"{Host.SimulatedSeconds:0.00} {c._itemType} {c.Node.Position}");
        }
    }
}
