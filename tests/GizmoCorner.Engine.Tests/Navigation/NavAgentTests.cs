/*
 * Tests path finding and walking on a NavSurface baked from "Ground" floors and "Walls" obstacles.
 * Scenes are built with the physics fixture's boxes, then one frame is stepped before a
 * destination is set or a path is asked for, so that the surface is ready. The tests then step
 * until an agent arrives or a time runs out, watching position and velocity on the way. Between
 * them they cover detours, snapped and unreachable goals, baking again and avoiding another agent.
 */
using System.Numerics;
using GizmoCorner.Engine.Hosting;
using GizmoCorner.Engine.Navigation;
using GizmoCorner.Engine.Physics;
using GizmoCorner.Engine.Scenes;
using static GizmoCorner.Engine.Tests.Physics.PhysicsFixture;

namespace GizmoCorner.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// The area is 20 x 20 m about the origin, so its edges lie at -10 and 10 in X and Z; the
    /// fixture's 40 m floor reaches beyond it.
    /// </summary>
    private static NavSurface Surface(Scene scene)
    {
        var s = scene.Create("NavSurface").AddComponent<NavSurface>();
        s.Area = new Bounds(new Vector3(0, 1, 0), new Vector3(20, 4, 20));
        s.FloorMask = Layers.GetMask("Ground");
        s.ObstacleMask = Layers.GetMask("Walls");
        return s;
    }

    private static NavAgent Agent(Scene scene, Vector3 at, string name = "Agent")
    {
        var o = scene.Create(name);
        o.Node.Position = at;
        return o.AddComponent<NavAgent>();
    }

    // The customers' arrival test.
    private static bool Arrived(NavAgent a) =>
        !a.PathPending && a.RemainingDistance <= a.StoppingDistance && (!a.HasPath || a.Velocity.LengthSquared() == 0f);

    /// <summary>
    /// The first case has zero acceleration and must still arrive, so zero cannot mean an agent
    /// that never gets going. The second speeds up gradually and may stop up to 0.5 m short.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(8f, 0.5f)]
    public void Agent_walks_around_a_wall_and_then_reports_exactly_zero_velocity(float acceleration, float stopping)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene, "Ground");
        // Spans X from -7 to 5, across the straight line from (0, 0, -5) to (0, 0, 5), so a direct
        // path is impossible.
        var wall = Box(scene, "Wall", new Vector3(-1, 1, 0), new Vector3(12, 2, 0.5f), "Walls");
        Surface(scene);
        var agent = Agent(scene, new Vector3(0, 0, -5));
        agent.Acceleration = acceleration;
        agent.StoppingDistance = stopping;
        host.StepFrames(1);

        var goal = new Vector3(0, 0, 5);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        Assert.True(agent.Corners.Count > 2, "the path bends around the wall");
        Assert.False(Arrived(agent));

        var wallBox = wall.GetComponent<Collider>()!.Bounds;
        bool facedWhereItWalked = false;
        host.StepUntil(() =>
        {
            var p = agent.Node.Position;
            // The forbidden band is half the wall's thickness plus the agent's radius, because
            // Position is the agent's centre. It is tested on every check, so a brief cut through
            // the wall also fails.
            Assert.False(p.X > wallBox.Min.X && p.X < wallBox.Max.X && MathF.Abs(p.Z) < wallBox.Extents.Z + agent.Radius,
                $"walked through the wall at {p}");
            var v = agent.Velocity;
            // Slow frames are ignored, as the direction means little there; a dot product of 0.95
            // allows about 18 degrees between heading and travel.
            if (v.Length() > 1f && Vector3.Dot(Vector3.Normalize(v), agent.Node.Forward) > 0.95f) facedWhereItWalked = true;
            return Arrived(agent);
        }, 15f, "the agent arrives", () => agent.Node.Position);

        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(agent.Node.Position, goal) <= stopping + 0.01f, $"stopped at {agent.Node.Position}");
        Assert.True(facedWhereItWalked);
        // Ten more frames must not move the agent at all, which catches creeping or jitter after
        // arrival.
        var stoppedAt = agent.Node.Position;
        host.StepFrames(10);
        Assert.Equal(stoppedAt, agent.Node.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    public enum Goal { Enclosed, OffTheGrid, InsideAnObstacle }

    /// <summary>
    /// The enclosed goal is open floor with no way in, so the search itself must fail. The other
    /// two lie off the walkable area and must be replaced by a reachable point near them.
    /// </summary>
    [Theory]
    [InlineData(Goal.Enclosed)]
    [InlineData(Goal.OffTheGrid)]
    [InlineData(Goal.InsideAnObstacle)]
    public void Destinations_off_the_walkable_area_snap_and_unreachable_ones_leave_no_path(Goal goal)
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene, "Ground");
        // A closed pen around (6, 6) and a pillar at (-5, 5).
        Box(scene, "PenN", new Vector3(6, 1, 8), new Vector3(4.5f, 2, 0.5f), "Walls");
        Box(scene, "PenS", new Vector3(6, 1, 4), new Vector3(4.5f, 2, 0.5f), "Walls");
        // The pen's sides are 4.5 long on a 4 m square, reaching from 3.75 to 8.25, so they
        // overlap at the corners and leave no gap.
        Box(scene, "PenE", new Vector3(8, 1, 6), new Vector3(0.5f, 2, 4.5f), "Walls");
        Box(scene, "PenW", new Vector3(4, 1, 6), new Vector3(0.5f, 2, 4.5f), "Walls");
        Box(scene, "Pillar", new Vector3(-5, 1, 5), new Vector3(2, 2, 2), "Walls");
        var surface = Surface(scene);
        var agent = Agent(scene, new Vector3(-5, 0, -5));
        host.StepFrames(1);

        var target = goal switch
        {
            Goal.Enclosed => new Vector3(6, 0, 6),
            Goal.OffTheGrid => new Vector3(-40, 0, -5),
            _ => new Vector3(-5, 0, 5),
        };
        bool found = agent.SetDestination(target);
        host.Step(8f);

        if (goal == Goal.Enclosed)
        {
            Assert.False(found);
            Assert.False(agent.HasPath);
            Assert.Equal(Vector3.Zero, agent.Velocity);
            // A refused destination must not move the agent even slightly, hence the exact
            // comparison after 8 seconds.
            Assert.Equal(new Vector3(-5, 0, -5), agent.Node.Position);
            return;
        }
        Assert.True(found);
        Assert.True(surface.IsWalkable(agent.Node.Position));
        Assert.False(agent.HasPath);
        // Destination holds the snapped point, not the requested one, so the agent is compared
        // with that. For the pillar, the check below allows 1 to 1.7 m from its centre.
        Assert.Equal(agent.Destination, agent.Node.Position);
        if (goal == Goal.OffTheGrid) Assert.True(agent.Node.Position.X < -9.5f, $"{agent.Node.Position}");
        else Assert.InRange(Vector3.Distance(agent.Node.Position, target), 1f, 1f + 0.3f + 0.4f); // pillar half-width + radius + a cell
    }

    [Fact]
    public void Baking_again_takes_in_a_wall_added_since()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene, "Ground");
        var surface = Surface(scene);
        host.StepFrames(1);
        var corners = new List<Vector3>();
        Assert.True(surface.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), corners));
        // Over open floor a path is just its start and its end.
        Assert.Equal(2, corners.Count);

        // Covers X from -4 to 4 on the direct line. Bake has to run before the next query for the
        // surface to take the wall in.
        Box(scene, "NewWall", new Vector3(0, 1, 0), new Vector3(8, 2, 0.5f), "Walls");
        surface.Bake();
        Assert.True(surface.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), corners));
        Assert.True(corners.Count > 2);
        Assert.False(surface.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void A_walking_agent_sidesteps_one_standing_in_its_way()
    {
        using var host = new HeadlessHost();
        var scene = host.NewScene();
        Floor(scene, "Ground");
        Surface(scene);
        var standing = Agent(scene, new Vector3(0, 0, 0), "Standing");
        // Without avoidance the walker would pass 0.05 m from the standing agent's centre, far
        // inside the 0.35 m limit below.
        var walker = Agent(scene, new Vector3(0.05f, 0, -4), "Walker");
        host.StepFrames(1);
        walker.SetDestination(new Vector3(0.05f, 0, 4));
        float closest = float.MaxValue;
        host.StepUntil(() =>
        {
            // Keeps the smallest distance over the whole walk, since the end position says nothing
            // about how close the two came.
            closest = MathF.Min(closest, Vector3.Distance(walker.Node.Position, standing.Node.Position));
            return !walker.HasPath;
        }, 6f, "the walker gets past");
        Assert.True(closest > 0.35f, $"came within {closest}");
        // The walker must go round and not push the standing agent aside.
        Assert.Equal(new Vector3(0, 0, 0), standing.Node.Position);
        Assert.True(walker.Node.Position.Z > 3.5f);
    }
}
