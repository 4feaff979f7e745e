using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Animation;

/// <summary>Named bool parameters that drive a model's motion (a <see cref="WalkCycle"/> reads "Run").</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new();

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>The parameter's value; false for one never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
}
