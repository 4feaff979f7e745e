/*
 * Checks the static delegate fields that serve as the game's channels, and the reset that clears
 * static state between runs. Listener components subscribe to the day-start channel on enable and
 * unsubscribe on disable, writing their names into one shared list so that call order can be
 * compared. The reset tests first put something into each channel or shared value, call
 * GameStatics.ResetForNewRun, and then look for leftovers.
 */
using System.Linq.Expressions;
using System.Reflection;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Core;
using GizmoCorner.Game.Persistence;
using GizmoCorner.Game.Progression;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Core;

public class ChannelTests : GameTest
{
    /// <summary>Listens to the day-start channel while enabled, as every game component does.</summary>
    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Null until the test assigns it after AddComponent, so it must be set before the first
        /// raise.
        /// </summary>
        public List<string> Heard = null!;
        public Action? OnHeard;
        protected override void OnEnable() => DayManager.a_OnDayStart += Hear;
        protected override void OnDisable() => DayManager.a_OnDayStart -= Hear;
        private void Hear()
        {
            Heard.Add(Name);
            OnHeard?.Invoke();
        }
    }

    [Fact]
    public void Handlers_run_in_enable_order_and_one_disabled_during_a_raise_still_runs_that_once()
    {
        var scene = NewScene();
        var heard = new List<string>();
        Listener Add(string name)
        {
            var o = new SceneObject(name);
            var l = o.AddComponent<Listener>();
            l.Heard = heard;
            scene.AddRoot(o);
            return l;
        }
        var a = Add("A");
        var b = Add("B");
        var c = Add("C");
        // A is called first and switches C off in mid-raise. Delegates are immutable, so the
        // invocation list being walked still holds C, and only the next raise leaves it out.
        a.OnHeard = () => c.Object.SetActive(false);

        DayManager.a_OnDayStart?.Invoke();
        Assert.Equal(new[] { "A", "B", "C" }, heard);

        heard.Clear();
        DayManager.a_OnDayStart?.Invoke();
        Assert.Equal(new[] { "A", "B" }, heard);

        b.Object.SetActive(false);
        a.Object.SetActive(false);
        // Removing the last handler turns a delegate field into null, which is why raises go
        // through the null-conditional call.
        Assert.Null(DayManager.a_OnDayStart);
        DayManager.a_OnDayStart?.Invoke(); // nobody listening: nothing happens
    }

    [Fact]
    public void Reset_for_a_new_run_empties_every_channel_of_the_game()
    {
        // Reflection picks up public static delegate fields prefixed "a_", so a new channel of
        // that form is covered without editing this test.
        var channels = typeof(GameStatics).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType) && f.Name.StartsWith("a_", StringComparison.Ordinal))
            .ToList();
        // Guards against a search that finds nothing, which would let the final emptiness check
        // pass without testing anything.
        Assert.Contains(channels, f => f.Name == "a_OnScanItem");
        // Each channel gets a handler first, so a null afterwards can only come from the reset.
        foreach (var f in channels) f.SetValue(null, NoOp(f.FieldType));

        GameStatics.ResetForNewRun();

        Assert.Empty(channels.Where(f => f.GetValue(null) != null).Select(f => f.DeclaringType!.Name + "." + f.Name));
    }

    [Fact]
    public void Reset_for_a_new_run_restores_shared_state_and_loaded_records()
    {
        var obj = NewScene().Create("Held");
        MyHelper.IsShopOpen = true;
        MyHelper.InPlacementMode = true;
        MyHelper.stackItem = obj;
        MyHelper.itemList.Add(obj);
        MyHelper.totalCustomersSpawned = 3;
        MyHelper.SetItemPrice("Phone", 9f);
        var wait = MyHelper.GetWait(1f);
        DataHandler.licenseLevel = 2;
        DataHandler._shopLevel = new ShopLevel(3, 10f, 1, 10, 1);

        GameStatics.ResetForNewRun();

        Assert.False(MyHelper.IsShopOpen);
        Assert.False(MyHelper.InPlacementMode);
        Assert.Null(MyHelper.stackItem);
        Assert.Empty(MyHelper.itemList);
        Assert.Equal(0, MyHelper.totalCustomersSpawned);
        Assert.Empty(MyHelper.PriceDictionary);
        // GetWait hands out one shared object per duration, so a different object for the same
        // second shows that the cache was emptied.
        Assert.NotSame(wait, MyHelper.GetWait(1f));
        Assert.Equal(0, DataHandler.licenseLevel);
        Assert.Null(DataHandler._shopLevel);
    }

    private static Delegate NoOp(Type delegateType)
    {
        // Builds a do-nothing handler for whatever parameter list the delegate declares. The body
        // is void, so a channel type that returns a value would make Expression.Lambda throw.
        var parameters = delegateType.GetMethod("Invoke")!.GetParameters()
            .Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Empty(), parameters).Compile();
    }
}
