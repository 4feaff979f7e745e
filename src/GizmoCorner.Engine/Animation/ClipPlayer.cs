using GizmoCorner.Engine.Platform;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Engine.Time;

namespace GizmoCorner.Engine.Animation;

/// <summary>
/// Plays named clips on its node and the nodes below it. <see cref="CurrentClip"/> set before the first frame
/// is shown as it ends (a lid authored with "Close" starts closed) without playing. Playing the clip that is
/// already playing goes on from where it is; any other clip starts from its beginning.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    public List<AnimationClip> Clips = new();
    /// <summary>Name of the clip last played, or to show at the first frame.</summary>
    public string? CurrentClip;

    private AnimationClip? _playing;
    private float _time;
    private List<Scenes.Node?> _targets = new();

    public bool IsPlaying => _playing != null;

    public AnimationClip? GetClip(string name)
    {
        for (int i = 0; i < Clips.Count; i++)
            if (Clips[i].Name == name) return Clips[i];
        return null;
    }

    public ClipPlayer Add(AnimationClip clip)
    {
        Clips.Add(clip);
        return this;
    }

    /// <summary>Starts a clip by name; false (and a warning) when there is none by that name.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Log.Warning($"'{Name}' has no clip named '{name}'.");
            return false;
        }
        CurrentClip = name;
        if (_playing == clip) return true;
        _playing = clip;
        _time = 0;
        Resolve(clip);
        Apply(clip, 0);
        if (clip.Duration <= 0) Finish();
        return true;
    }

    public void Stop() => _playing = null;

    protected internal override void Start()
    {
        if (_playing != null || CurrentClip == null) return;
        var clip = GetClip(CurrentClip);
        if (clip == null) return;
        Resolve(clip);
        Apply(clip, clip.Duration);
    }

    protected internal override void Update()
    {
        var clip = _playing;
        if (clip == null) return;
        _time += Clock.DeltaTime;
        if (_time < clip.Duration)
        {
            Apply(clip, _time);
            return;
        }
        if (clip.Loop && clip.Duration > 0)
        {
            _time %= clip.Duration;
            Apply(clip, _time);
            return;
        }
        Finish();
    }

    private void Finish()
    {
        var clip = _playing!;
        Apply(clip, clip.Duration);
        _playing = null;
    }

    private void Resolve(AnimationClip clip)
    {
        _targets.Clear();
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var name = clip.Tracks[i].Target;
            var node = string.IsNullOrEmpty(name) ? Node : Node.FindDeep(name);
            if (node == null) Log.Warning($"Clip '{clip.Name}' on '{Name}' animates '{name}', which is not below it.");
            _targets.Add(node);
        }
    }

    private void Apply(AnimationClip clip, float t)
    {
        for (int i = 0; i < clip.Tracks.Count && i < _targets.Count; i++)
        {
            var node = _targets[i];
            if (node == null) continue;
            var track = clip.Tracks[i];
            if (track.SamplePosition(t, out var p)) node.LocalPosition = p;
            if (track.SampleRotation(t, out var r)) node.LocalRotation = r;
        }
    }

    internal override void ResetForClone()
    {
        _playing = null;
        _time = 0;
        _targets = new List<Scenes.Node?>(); // the copy shares the template's list until now
    }
}
