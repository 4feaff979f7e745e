using System.Reflection;
using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Game.Stock;

/// <summary>
/// One scene-configured callback: a public parameterless method of a component, named as the scene
/// author picks it. It lives as a component on the object that raises it, so a template's calls point at
/// the copy's own components once the template is instantiated (a plain delegate would keep calling the
/// template's).
/// </summary>
public sealed class SceneCall : Component
{
    public Component? target;
    public string method = "";

    // Bound on first use. A copy inherits its template's delegate, whose target is the template's
    // component, so the target check below rebinds it to the copy's own.
    private Action? _call;
    private string? _boundMethod;
    private bool _warned;

    public void Invoke()
    {
        if (target is not { IsAlive: true } || method.Length == 0) return;
        if (_call == null || !ReferenceEquals(_call.Target, target) || _boundMethod != method) Bind(target);
        _call?.Invoke();
    }

    private void Bind(Component to)
    {
        _boundMethod = method;
        var info = to.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        _call = info != null && info.ReturnType == typeof(void) ? (Action)Delegate.CreateDelegate(typeof(Action), to, info) : null;
        if (_call == null && !_warned)
        {
            _warned = true;
            Log.Warning($"Scene call '{method}' not found on {to.GetType().Name} of '{to.Name}'.");
        }
    }

    /// <summary>Adds a call to <paramref name="list"/>, held on <paramref name="owner"/>'s object.</summary>
    public static SceneCall Add(SceneObject owner, List<SceneCall> list, Component target, string method)
    {
        var call = owner.AddComponent<SceneCall>();
        call.target = target;
        call.method = method;
        list.Add(call);
        return call;
    }

    public static void InvokeAll(List<SceneCall> calls)
    {
        for (int i = 0; i < calls.Count; i++) calls[i].Invoke();
    }
}
