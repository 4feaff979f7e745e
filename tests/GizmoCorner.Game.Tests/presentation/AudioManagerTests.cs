/*
 * Drives the audio manager through its static delegate channels and reads the outcome back from
 * the AudioSystem.Played log. AddManager puts a wired manager into a scene, a test then invokes
 * channels and steps the host, and Played reduces the log to clip names so that order and count
 * can be compared.
 */
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Scenes;
using GizmoCorner.Game.Presentation;
using GizmoCorner.Game.Tests.TestSupport;

namespace GizmoCorner.Game.Tests.Presentation;

public class AudioManagerTests : GameTest
{
    private static readonly AudioClip Drop = new("drop");
    private static readonly AudioClip Click = new("click");
    private static readonly AudioClip Scan = new("scan");
    private static readonly AudioClip Door = new("door");

    /// <summary>
    /// The source and clips are assigned before AddRoot, so they are in place by the time the scene
    /// takes the object.
    /// </summary>
    private static AudioManager AddManager(Scene scene, string name)
    {
        var obj = new SceneObject(name);
        var source = obj.AddComponent<AudioSource>();
        var manager = obj.AddComponent<AudioManager>();
        manager._audioSource = source;
        manager.dropItemClip = Drop;
        manager._buttonClick = Click;
        manager._itemScanClip = Scan;
        scene.AddRoot(obj);
        return manager;
    }

    private static string[] Played() => AudioSystem.Played.Select(p => p.Clip).ToArray();

    [Fact]
    public void Every_channel_plays_its_clip_and_effects_of_one_frame_overlap()
    {
        AddManager(NewScene(), "Audio");

        AudioManager.a_OnPlayClip?.Invoke(Door);
        AudioManager.a_OnDropItem?.Invoke();
        AudioManager.a_OnPlayButtonClick?.Invoke();
        AudioManager.a_OnItemScanClip?.Invoke();

        Assert.Equal(new[] { "door", "drop", "click", "scan" }, Played());
        // No host step comes between the four calls, so every entry must carry the first one's
        // frame.
        Assert.All(AudioSystem.Played, p => Assert.Equal(AudioSystem.Played[0].Frame, p.Frame));
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_never_doubles_an_effect()
    {
        var scene = NewScene();
        var first = AddManager(scene, "Audio");
        var second = AddManager(scene, "Audio (game scene)");

        AudioManager.a_OnPlayButtonClick?.Invoke(); // same frame, before the duplicate is gone
        Host.StepFrames(1);

        // Two entries here would mean that both managers had answered the channel.
        Assert.Equal(new[] { "click" }, Played());
        Assert.False(second.Object.IsAlive);
        Assert.Same(first, AudioManager.instance);
    }

    [Fact]
    public void The_manager_survives_a_scene_change_and_plays_nothing_once_gone()
    {
        var first = AddManager(NewScene("Splash"), "Audio");
        NewScene("Gameplay");
        Host.StepFrames(1);
        AudioManager.a_OnDropItem?.Invoke();
        Assert.Equal(new[] { "drop" }, Played());

        SceneObject.Destroy(first.Object);
        Host.StepFrames(1);
        Assert.Null(AudioManager.instance);
        AudioManager.a_OnDropItem?.Invoke();
        // The log still holds the earlier drop, so a second entry would mean the destroyed manager
        // was still subscribed.
        Assert.Single(AudioSystem.Played);
    }
}
