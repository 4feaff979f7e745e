using System.Numerics;

namespace GizmoCorner.Engine.Animation;

public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>
/// Keyframes of one node's local position and/or rotation. <see cref="Target"/> names a node below the
/// player's own node (found anywhere in its subtree); empty means the player's own node.
/// </summary>
public sealed class AnimationTrack
{
    public readonly string Target;
    public readonly List<Keyframe<Vector3>> Positions = new();
    public readonly List<Keyframe<Quaternion>> Rotations = new();

    public AnimationTrack(string target) => Target = target;

    /// <summary>Adds a local position key; keys must be added in time order.</summary>
    public AnimationTrack Position(float time, Vector3 localPosition)
    {
        Positions.Add(new Keyframe<Vector3>(time, localPosition));
        return this;
    }

    /// <summary>Adds a local rotation key; keys must be added in time order.</summary>
    public AnimationTrack Rotation(float time, Quaternion localRotation)
    {
        Rotations.Add(new Keyframe<Quaternion>(time, Quaternion.Normalize(localRotation)));
        return this;
    }

    internal bool SamplePosition(float t, out Vector3 value) =>
        Sample(Positions, t, Vector3.Lerp, Vector3.Zero, out value);

    internal bool SampleRotation(float t, out Quaternion value) =>
        Sample(Rotations, t, Quaternion.Slerp, Quaternion.Identity, out value);

    private static bool Sample<T>(List<Keyframe<T>> keys, float t, Func<T, T, float, T> blend, T none, out T value)
    {
        value = none;
        if (keys.Count == 0) return false;
        if (t <= keys[0].Time) { value = keys[0].Value; return true; }
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            value = span > 0 ? blend(a.Value, b.Value, (t - a.Time) / span) : b.Value;
            return true;
        }
        value = keys[^1].Value;
        return true;
    }
}

/// <summary>A named animation: tracks of keyframes over <see cref="Duration"/> seconds. Clips are shared data.</summary>
public sealed class AnimationClip
{
    public readonly string Name;
    public readonly float Duration;
    public bool Loop;
    public readonly List<AnimationTrack> Tracks = new();

    public AnimationClip(string name, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(duration >= 0)) throw new ArgumentOutOfRangeException(nameof(duration), "A clip cannot last a negative time.");
        Name = name;
        Duration = duration;
    }

    /// <summary>The track for a node by name ("" for the player's own node), created on first use.</summary>
    public AnimationTrack Track(string target = "")
    {
        for (int i = 0; i < Tracks.Count; i++)
            if (Tracks[i].Target == target) return Tracks[i];
        var track = new AnimationTrack(target);
        Tracks.Add(track);
        return track;
    }
}
