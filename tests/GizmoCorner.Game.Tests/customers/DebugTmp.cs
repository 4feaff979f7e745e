/*
 * Writes the position and path state of one customer in a shop without shelves to the test output,
 * every 0.25 s for 10 simulated seconds. It asserts nothing, so it fails only when something
 * throws.
 */
using System.Numerics;
using GizmoCorner.Game.Tests.TestSupport;
namespace GizmoCorner.Game.Tests.Customers;
public class DebugTmp : GameTest
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public DebugTmp(Xunit.Abstractions.ITestOutputHelper o) => _out = o;
    [Fact]
    public void Trace()
    {
        var shop = new ShopFloor(NewScene());
        var customer = shop.AddCustomer(new Vector3(0f, 0f, -2f), order: 1);
        for (int i = 0; i < 40; i++)
        {
            Host.Step(0.25f);
            var a = customer._navmeshAgent!;
            _out.WriteLine($"{Host.SimulatedSeconds:0.00} pos {customer.Node.Position} has {a.HasPath} rem {a.RemainingDistance:0.00} vel {a.Velocity} dest {a.Destination} exit {customer.goToExit} walk {shop.Surface.WalkableCells}");
        }
    }
}
