/*
 * Checks the tables that tie the game's Key values to Raylib's KeyboardKey values. Primary gives
 * each game key its one window key, and Extra adds further pairs, such as keypad keys, that press
 * a game key already reachable through Primary.
 */
using GizmoCorner.Desktop.Input;
using GizmoCorner.Engine.Input;
using Raylib_cs;

namespace GizmoCorner.Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_game_key_has_its_own_window_key()
    {
        // Remembers which game key claimed a window key first, so a clash can name both.
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (var key in KeyMap.GameKeys)
        {
            // Primary is indexed by the numeric value of Key.
            var w = KeyMap.Primary[(int)key];
            Assert.True(w != KeyboardKey.Null, $"{key} has no window key");
            Assert.True(seen.TryAdd(w, key), $"{key} and {seen.GetValueOrDefault(w)} share {w}");
        }
    }

    [Theory]
    [InlineData(Key.W, KeyboardKey.W)]
    [InlineData(Key.E, KeyboardKey.E)]
    [InlineData(Key.Alpha1, KeyboardKey.One)]
    [InlineData(Key.Alpha0, KeyboardKey.Zero)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Equals, KeyboardKey.Equal)]
    public void Keys_the_controls_use_map_to_the_same_physical_key(Key key, KeyboardKey window) =>
        Assert.Equal(window, KeyMap.ToWindowKey(key));

    [Fact]
    public void Keypad_keys_press_the_game_keys_a_player_expects()
    {
        Assert.Contains((KeyboardKey.Kp3, Key.Alpha3), KeyMap.Extra);
        Assert.Contains((KeyboardKey.KpEnter, Key.Enter), KeyMap.Extra);
        // A window key in both tables would act through two entries at once.
        Assert.DoesNotContain(KeyMap.Extra, e => KeyMap.Primary.Contains(e.Window));
    }
}
