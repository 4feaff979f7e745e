/*
 * Checks clip playback and the procedural walk by stepping a HeadlessHost through fixed times and
 * reading node poses. Crate builds a small hierarchy with opposite "Open" and "Close" clips, which
 * two tests play on the original and on a copy. The walk test builds a figure with named limbs,
 * switches the animator's "Run" flag on and off, and measures the swing with PitchOf. Frames are
 * stepped before the first checks so that components have started.
 */
using System.Numerics;
using GizmoCorner.Engine.Animation;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Scenes;

namespace GizmoCorner.Engine.Tests.Animation;

public class AnimationTests
{
    private static readonly Quaternion Shut = Quaternion.Identity;
    private static readonly Quaternion Open = MathX.Euler(-100, 0, 0);

    /// <summary>
    /// The track name "Lid" refers to a grandchild of the player's object, so the player has to
    /// search below its direct children.
    /// </summary>
    private static (SceneObject crate, Node lid, ClipPlayer player) Crate(Scene scene)
    {
        var crate = new SceneObject("Crate");
        var hinge = new SceneObject("Hinge", crate.Node);
        var lid = new SceneObject("Lid", hinge.Node);
        lid.Node.LocalRotation = Open; // authored open; the initial clip closes it
        var player = crate.AddComponent<ClipPlayer>();
        var open = new AnimationClip("Open", 0.5f);
        open.Track("Lid").Rotation(0, Shut).Rotation(0.5f, Open).Position(0, Vector3.Zero).Position(0.5f, new Vector3(0, 0.1f, 0));
        var close = new AnimationClip("Close", 0.5f);
        close.Track("Lid").Rotation(0, Open).Rotation(0.5f, Shut).Position(0, new Vector3(0, 0.1f, 0)).Position(0.5f, Vector3.Zero);
        player.Add(open).Add(close);
        // Set before the crate joins the scene, so it is already the current clip when the player
        // starts.
        player.CurrentClip = "Close";
        scene.AddRoot(crate);
        return (crate, lid.Node, player);
    }

    [Fact]
    public void Initial_clip_shows_its_end_and_a_played_clip_runs_to_its_end()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var (_, lid, player) = Crate(scene);
        host.StepFrames(1);
        Assert.False(player.IsPlaying);
        // Authored open, yet shut after one frame: the initial clip is shown at its end pose, not
        // played through.
        Assert.True(MathX.Angle(Shut, lid.LocalRotation) < 0.01f);

        Assert.True(player.Play("Open"));
        Assert.True(player.IsPlaying);
        host.Step(0.25f);
        // 0.25 s is half of the 0.5 s clip, so the lid has turned 50 of its 100 degrees and risen
        // 0.05 of 0.1.
        Assert.Equal(50f, MathX.Angle(Shut, lid.LocalRotation), 0);
        Assert.Equal(0.05f, lid.LocalPosition.Y, 3);
        // Brings the total to 0.55 s, past the clip's end; the pose must hold at the last key and
        // not wrap round.
        host.Step(0.3f);
        Assert.False(player.IsPlaying);
        Assert.Equal("Open", player.CurrentClip);
        Assert.True(MathX.Angle(Open, lid.LocalRotation) < 0.01f);
        Assert.Equal(0.1f, lid.LocalPosition.Y, 4);

        // An unknown name is refused and leaves the current clip as it was.
        Assert.False(player.Play("Spin"));
        Assert.Equal("Open", player.CurrentClip);
    }

    [Fact]
    public void Copies_of_a_template_animate_their_own_nodes()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var (template, _, _) = Crate(scene);
        host.StepFrames(1);
        // The template has already run a frame, so a player that kept the template's node
        // references would move the wrong lid. Both lids are checked for that reason.
        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        host.StepFrames(1);
        copy.GetComponent<ClipPlayer>()!.Play("Open");
        host.Step(0.6f);
        Assert.True(MathX.Angle(Open, copy.Node.FindDeep("Lid")!.LocalRotation) < 0.01f, $"copy lid {MathX.Angle(Open, copy.Node.FindDeep("Lid")!.LocalRotation)}");
        Assert.True(MathX.Angle(Shut, template.Node.FindDeep("Lid")!.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Run_swings_legs_against_arms_and_bobs_the_body_then_rests()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        var figure = scene.Create("Customer");
        var body = new SceneObject("Body", figure.Node);
        body.Node.LocalPosition = new Vector3(0, 1, 0);
        var limbs = new Dictionary<string, Node>();
        foreach (var name in new[] { "LeftLeg", "RightLeg", "LeftArm", "RightArm" })
            limbs[name] = new SceneObject(name, body.Node).Node;
        limbs["LeftArm"].LocalRotation = MathX.Euler(0, 0, 10); // a rest pose of its own
        var animator = figure.AddComponent<Animator>();
        figure.AddComponent<WalkCycle>();
        host.StepFrames(2);
        // Read after the first frames and before running, as the pose the arm must come back to.
        var armRest = limbs["LeftArm"].LocalRotation;

        animator.SetBool("Run", true);
        Assert.True(animator.GetBool("Run"));
        host.Step(0.1f);
        float left = PitchOf(limbs["LeftLeg"]);
        Assert.True(MathF.Abs(left) > 5f, $"left leg at {left}°");
        // The legs mirror each other: a left leg at +20 degrees means a right leg at -20.
        Assert.Equal(-left, PitchOf(limbs["RightLeg"]), 2);
        Assert.Equal(left, PitchOf(limbs["RightArm"]), 2); // the opposite arm swings with a leg
        Assert.True(body.Node.LocalPosition.Y > 1f);

        animator.SetBool("Run", false);
        host.Step(0.5f);
        // Compared without tolerance: stopping must restore the stored rest pose itself, not a
        // value that merely comes close.
        Assert.Equal(Quaternion.Identity, limbs["LeftLeg"].LocalRotation);
        Assert.Equal(armRest, limbs["LeftArm"].LocalRotation);
        Assert.Equal(new Vector3(0, 1, 0), body.Node.LocalPosition);
    }

    // Signed swing about local X, in degrees.
    private static float PitchOf(Node n)
    {
        // A turn of t about X takes +Z to (0, -sin t, cos t), so Atan2(sin t, cos t) gives back t
        // with its sign: at 30 degrees f is (0, -0.5, 0.866) and the result is 30.
        var f = Vector3.Transform(Vector3.UnitZ, n.LocalRotation);
        return MathF.Atan2(-f.Y, f.Z) * MathX.Rad2Deg;
    }
}
