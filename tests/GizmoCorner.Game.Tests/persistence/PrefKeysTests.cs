/*
 * Uses reflection to check the public static preference properties: their defaults on an empty
 * store, then that each one writes to a key equal to its own name.
 */
using System.Reflection;
using GizmoCorner.Engine.Storage;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Persistence;

public class PrefKeysTests : GameTest
{
    private static readonly PropertyInfo[] Properties = typeof(PrefKeys).GetProperties(BindingFlags.Public | BindingFlags.Static);

    [Fact]
    public void Absent_keys_read_their_defaults()
    {
        Assert.Equal(15, Properties.Length);
        foreach (var p in Properties)
        {
            // The cast to object keeps the int 0 from being widened to float; a boxed float never
            // equals a boxed int.
            object expected = p.Name == nameof(PrefKeys.Cash) ? 4000f : p.PropertyType == typeof(float) ? (object)0f : 0;
            Assert.True(expected.Equals(p.GetValue(null)), $"{p.Name} reads {p.GetValue(null)}");
        }
    }

    [Fact]
    public void Every_property_writes_through_under_its_own_name()
    {
        foreach (var p in Properties)
        {
            if (p.PropertyType == typeof(float))
            {
                p.SetValue(null, 12.5f);
                Assert.Equal(12.5f, Prefs.GetFloat(p.Name, -1f));
            }
            else
            {
                p.SetValue(null, 7);
                Assert.Equal(7, Prefs.GetInt(p.Name, -1));
            }
        }
        // Cash still holds 12.5 from the loop, so a compound assignment must read and write back
        // 10.
        PrefKeys.Cash -= 2.5f;
        Assert.Equal(10f, PrefKeys.Cash);
    }
}
