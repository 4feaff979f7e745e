/*
 * Checks which sounds an AudioSource lets through and at what volume, from two sides: a recording
 * backend that notes what it is handed, and AudioSystem.Played, the log that fills even with no
 * backend. The last test exercises the log's size limit directly on a PlayLog.
 */
using GizmoCorner.Engine.Audio;
using GizmoCorner.Engine.Hosting;

namespace GizmoCorner.Engine.Tests.Audio;

public class AudioSourceTests
{
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<(string clip, float volume)> Shots = new();
        public void PlayOneShot(AudioClip clip, float volume) => Shots.Add((clip.Name, volume));
    }

    [Fact]
    public void Two_one_shots_in_one_frame_both_play()
    {
        using var host = new HeadlessHost();
        var backend = new RecordingBackend();
        AudioSystem.Backend = backend;
        var source = host.NewScene().Create("AudioManager").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        host.StepFrames(1);

        source.PlayOneShot(new AudioClip("scan"));
        source.PlayOneShot(new AudioClip("click"), 0.5f);

        // The source volume multiplies the shot's own: 0.5 x 1 for "scan" and 0.5 x 0.5 = 0.25 for
        // "click".
        Assert.Equal([("scan", 0.5f), ("click", 0.25f)], backend.Shots);
        Assert.Equal(2, AudioSystem.Played.Count);
        Assert.Equal(AudioSystem.Played[0].Frame, AudioSystem.Played[1].Frame);
        Assert.Equal("AudioManager", AudioSystem.Played[1].Source);
    }

    [Fact]
    public void Silent_sources_play_nothing_and_no_backend_is_no_error()
    {
        using var host = new HeadlessHost(); // no backend
        var scene = host.NewScene();
        var source = scene.Create("Speaker").AddComponent<AudioSource>();
        var clip = new AudioClip("coin");
        source.PlayOneShot(clip);
        source.Clip = clip;
        source.Play();
        // One entry from PlayOneShot and one from Play.
        Assert.Equal(2, AudioSystem.Played.CountOf("coin"));
        Assert.True(source.IsPlaying);

        source.Mute = true;
        source.PlayOneShot(clip);
        // Unmuted first, so that the inactive object alone accounts for the next silence.
        source.Mute = false;
        source.Object.SetActive(false);
        source.PlayOneShot(clip);
        Assert.False(source.IsPlaying);
        Assert.Equal(2, AudioSystem.Played.CountOf("coin"));
    }

    [Fact]
    public void The_log_keeps_the_most_recent_plays()
    {
        var log = new PlayLog(3);
        for (int i = 0; i < 5; i++) log.Add(new PlayRecord("c" + i, 1, i, null));
        // With room for 3, adding c0 to c4 drops c0 and c1; the rest read oldest first.
        Assert.Equal(["c2", "c3", "c4"], log.Select(r => r.Clip));
    }
}
