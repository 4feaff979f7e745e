using System.Numerics;
using System.Text;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Input;
using GizmoCorner.Engine.Player;
using Raylib_cs;
using InputState = GizmoCorner.Engine.Input.InputState;

namespace GizmoCorner.Desktop.Input;

/// <summary>Reads the window's keyboard and mouse into the frame's input, once per frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly MouseTouchEmulator _touch = new();
    private readonly bool[] _held = new bool[KeyMap.Primary.Length];
    private readonly Dictionary<int, Key> _byWindowKey = new();
    private readonly char[] _typed = new char[64];

    public RaylibInputSource()
    {
        foreach (var k in KeyMap.GameKeys) _byWindowKey[(int)KeyMap.Primary[(int)k]] = k;
        foreach (var (w, g) in KeyMap.Extra) _byWindowKey[(int)w] = g;
    }


    public void Poll(InputState state)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0)
        {
            state.ScreenWidth = w;
            state.ScreenHeight = h;
            Camera.Aspect = w / (float)h;
        }

        PollKeys(state);

        var pointer = Raylib.GetMousePosition();
        state.PointerPosition = pointer;
        for (int b = 0; b < 3; b++) state.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
        state.ScrollDelta = Raylib.GetMouseWheelMove();

        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!Raylib.IsWindowFocused()) _touch.Cancel();
        else
        {
            bool onWidget = left && Raylib.IsMouseButtonPressed(MouseButton.Left) && WidgetHits.BlocksView(pointer, state.ScreenWidth, state.ScreenHeight);
            _touch.Update(left, pointer, onWidget);
        }
        if (_touch.TouchCount > 0) state.SetTouches(_touch.Touches);
        else if (state.TouchCount > 0) state.ClearTouches();

        PollTyped(state);
    }

    private void PollKeys(InputState state)
    {
        Array.Clear(_held);
        var keys = KeyMap.GameKeys;
        for (int i = 0; i < keys.Length; i++)
            if (Raylib.IsKeyDown(KeyMap.Primary[(int)keys[i]])) _held[(int)keys[i]] = true;
        var extra = KeyMap.Extra;
        for (int i = 0; i < extra.Length; i++)
            if (Raylib.IsKeyDown(extra[i].Window)) _held[(int)extra[i].Game] = true;

        // A key pressed and released between two frames is still a press.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (_byWindowKey.TryGetValue(code, out var k) && !_held[(int)k]) state.SetKey(k, true);

        for (int i = 0; i < keys.Length; i++) state.SetKey(keys[i], _held[(int)keys[i]]);
    }

    private void PollTyped(InputState state)
    {
        int n = 0;
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (n > _typed.Length - 2 || !Rune.IsValid(cp)) continue;
            n += new Rune(cp).EncodeToUtf16(_typed.AsSpan(n));
        }
        if (n > 0) state.TypedText = new string(_typed, 0, n);
        else if (state.TypedText.Length != 0) state.TypedText = "";
    }
}
