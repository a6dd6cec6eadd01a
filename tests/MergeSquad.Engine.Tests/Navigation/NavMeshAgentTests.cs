/*
 * Runs navigation agents through small levels from NavTestLevel and checks where they end up. A
 * test usually builds a World and a surface, adds agents, gives them destinations with
 * SetDestination, steps time and then reads position, velocity or route. Most step with
 * HeadlessRunner; the allocation test drives world.Navigation directly. Together they cover
 * steering, pushing apart, route sharing through surface.Fields, and switching agents off and on.
 */
using System.Numerics;
using MergeSquad.Engine.Navigation;
using MergeSquad.Engine.Tests.Core;

namespace MergeSquad.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    [Fact]
    public void An_agent_walks_around_a_wall_and_stops_within_its_stopping_distance()
    {
        var world = new World();
        NavMeshSurface surface = NavTestLevel.Build(world, NavTestLevel.MiddleWall);
        NavMeshAgent agent = NavTestLevel.Agent(world, new Vector3(-3f, 0f, 0.5f));
        agent.StoppingDistance = 0.3f;
        // Added before the run so that the checks below can look at points along the way, not just
        // the end.
        PositionTrail trail = agent.SceneObject.AddComponent<PositionTrail>();
        var target = new Vector3(3f, 0f, 0.5f);

        Assert.True(agent.SetDestination(target));
        // The route exists as soon as SetDestination returns, before a frame has run.
        Assert.True(agent.HasPath);
        // Round the near end of the wall: about 3.6 + 2.25 + 3.6.
        Assert.InRange(agent.RemainingDistance, 9.4f, 10.2f);
        new HeadlessRunner(world).RunSeconds(6);

        Vector3 end = agent.Transform.Position;
        // Measured on the ground plane, leaving height out.
        float left = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(target.X, target.Z));
        // The lower bound shows that the agent halts at its stopping distance instead of walking
        // on to the target; the upper one allows 0.01 beyond 0.3.
        Assert.InRange(left, 0.25f, 0.31f);
        Assert.True(agent.Velocity.Length() < 1e-3f, $"still moving at {agent.Velocity}");
        Assert.True(agent.RemainingDistance <= 0.31f);
        Assert.All(trail.Points, p => Assert.True(surface.IsOnSurface(p), $"{p} is off the walkable cells"));
        Assert.All(trail.Points, p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void Speed_limits_how_fast_an_agent_covers_ground_after_accelerating()
    {
        var world = new World();
        NavTestLevel.Build(world);
        NavMeshAgent agent = NavTestLevel.Agent(world, new Vector3(-4f, 0f, 0f));
        agent.Speed = 2f;
        agent.Acceleration = 4f;
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        var runner = new HeadlessRunner(world);

        runner.RunSeconds(0.25);
        // 0.25 s at an acceleration of 4 gives a speed of 1, still below the limit of 2.
        Assert.InRange(agent.Velocity.Length(), 0.9f, 1.1f);
        runner.RunSeconds(1.75);
        // 0.5 s to reach speed 2 (0.5 units), then 1.5 s at 2 (3 units).
        Assert.InRange(agent.Transform.Position.X, -4f + 3.4f, -4f + 3.6f);
        Assert.Equal(2f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void An_agent_with_speed_zero_stays_where_it_is()
    {
        var world = new World();
        NavTestLevel.Build(world);
        NavMeshAgent frozen = NavTestLevel.Agent(world, new Vector3(0f, 0f, 0f), "Frozen");
        NavMeshAgent walker = NavTestLevel.Agent(world, new Vector3(-3f, 0f, 0f), "Walker");
        frozen.SetDestination(new Vector3(4f, 0f, 4f));
        // Set after the destination, so the agent has a route but may not follow it.
        frozen.Speed = 0f;
        // The walker heads straight through the frozen agent's spot.
        walker.SetDestination(new Vector3(3f, 0f, 0f));

        new HeadlessRunner(world).RunSeconds(3);

        // Exact equality: the walker passing through must not push the frozen agent even slightly.
        Assert.Equal(new Vector3(0f, 0f, 0f), frozen.Transform.Position);
        Assert.Equal(Vector3.Zero, frozen.Velocity);
        Assert.True(frozen.HasPath);
    }

    [Fact]
    public void Overlapping_agents_are_pushed_apart_to_the_sum_of_their_radii()
    {
        var world = new World();
        NavTestLevel.Build(world);
        NavMeshAgent a = NavTestLevel.Agent(world, new Vector3(0f, 0f, 0f), "A");
        NavMeshAgent b = NavTestLevel.Agent(world, new Vector3(0.2f, 0f, 0f), "B");
        // B and C start at distance zero, where their positions give no direction to part in, so
        // the push has to find one by other means.
        NavMeshAgent c = NavTestLevel.Agent(world, new Vector3(0.2f, 0f, 0f), "C");
        foreach (NavMeshAgent agent in new[] { a, b, c })
        {
            agent.Radius = 0.4f;
            // Standing at their destination, and content anywhere near it.
            agent.StoppingDistance = 0.6f;
            agent.SetDestination(agent.Transform.Position);
        }

        new HeadlessRunner(world).RunSeconds(1.5);

        Vector3 pa = a.Transform.Position, pb = b.Transform.Position, pc = c.Transform.Position;
        // Full separation would be 0.4 + 0.4 = 0.8; the bound leaves 0.1 for agents that have not
        // quite parted after 1.5 s.
        Assert.True(Vector3.Distance(pa, pb) > 0.7f, $"A-B {Vector3.Distance(pa, pb)}");
        Assert.True(Vector3.Distance(pa, pc) > 0.7f, $"A-C {Vector3.Distance(pa, pc)}");
        Assert.True(Vector3.Distance(pb, pc) > 0.7f, $"B-C {Vector3.Distance(pb, pc)} (B and C started on the same spot)");
    }

    /// <summary>
    /// The first two targets lie far outside and lead to the outermost cell centre, 4.875. The
    /// third lies inside the wall, where the nearest free cells have their centres at 1.125 from
    /// the middle.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 0f, 4.875f, 0f)]
    [InlineData(0f, 0f, -40f, 0f, -4.875f)]
    [InlineData(0f, 0f, 0.1f, -1.125f, 0.125f)]
    public void A_destination_off_the_walkable_cells_leads_to_the_nearest_walkable_cell(float tx, float ty, float tz, float ex, float ez)
    {
        var world = new World();
        NavMeshSurface surface = NavTestLevel.Build(world, NavTestLevel.MiddleWall);
        NavMeshAgent agent = NavTestLevel.Agent(world, new Vector3(-3f, 0f, 0f));

        Assert.True(agent.SetDestination(new Vector3(tx, ty, tz)));
        new HeadlessRunner(world).RunSeconds(8);

        Vector3 p = agent.Transform.Position;
        Assert.True(surface.IsOnSurface(p));
        // Absolute values accept either side of the wall. The 0.13 allowed is just over half a
        // cell, 0.125, so the agent may stop anywhere between the centre and the edge along each
        // axis.
        Assert.InRange(MathF.Abs(MathF.Abs(p.X) - MathF.Abs(ex)), 0f, 0.13f);
        Assert.InRange(MathF.Abs(p.Z - ez), 0f, 0.13f);
    }

    [Fact]
    public void Retargeting_within_the_same_cell_keeps_the_route_and_agents_share_one_per_goal_cell()
    {
        var world = new World();
        NavMeshSurface surface = NavTestLevel.Build(world, NavTestLevel.MiddleWall);
        var agents = new List<NavMeshAgent>();
        // Ten rows of five: i % 5 sets x from -4 to -2, and the whole-number division i / 5 sets z
        // from -4 to 3.2.
        for (int i = 0; i < 50; i++)
        {
            agents.Add(NavTestLevel.Agent(world, new Vector3(-4f + i % 5 * 0.5f, 0f, -4f + i / 5 * 0.8f)));
        }

        foreach (NavMeshAgent a in agents)
        {
            a.SetDestination(new Vector3(3.01f, 0f, 0.01f));
        }

        Assert.Equal(1, surface.Fields.LiveCount);
        // LiveCount alone would miss a field that was dropped and made again, so the number
        // created is remembered too.
        int built = surface.Fields.Created;
        var runner = new HeadlessRunner(world);
        // The last pass, i = 9, aims at (3.20, 0.20), still inside the goal cell.
        for (int i = 0; i < 10; i++)
        {
            runner.RunFrames(6);
            foreach (NavMeshAgent a in agents)
            {
                // Moves about inside the cell (3.0..3.25, 0.0..0.25) that the destination lies in.
                a.SetDestination(new Vector3(3.02f + i * 0.02f, 0f, 0.02f + i * 0.02f));
            }
        }

        Assert.Equal(1, surface.Fields.LiveCount);
        Assert.Equal(built, surface.Fields.Created);
        // The new goal lies in another cell and needs its own field, while the other 49 agents
        // keep the first one in use.
        agents[0].SetDestination(new Vector3(3.5f, 0f, 0.1f));
        Assert.Equal(2, surface.Fields.LiveCount);
        runner.RunFrames(GoalFieldCache.IdleFrames + 2);
        // The first goal's field has no users left and goes back to the pool.
        foreach (NavMeshAgent a in agents)
        {
            a.SetDestination(new Vector3(3.5f, 0f, 0.1f));
        }

        // A field without users is not dropped at once; more than IdleFrames frames have to pass
        // before the count falls to 1.
        runner.RunFrames(GoalFieldCache.IdleFrames + 2);
        Assert.Equal(1, surface.Fields.LiveCount);
    }

    [Fact]
    public void An_agent_turns_toward_its_motion_at_its_angular_speed_about_y_only()
    {
        var world = new World();
        NavTestLevel.Build(world);
        NavMeshAgent agent = NavTestLevel.Agent(world, new Vector3(-4f, 0f, 0f));
        agent.AngularSpeed = 120f;
        agent.SetDestination(new Vector3(4f, 0f, 0f));
        var runner = new HeadlessRunner(world);

        runner.RunSeconds(0.5);
        float yaw = Yaw(agent.Transform);
        // Half a second at 120 degrees per second allows 60 at most. The lower bound leaves room
        // for a slightly late start of the turn.
        Assert.InRange(yaw, 55f, 60.5f);
        runner.RunSeconds(1);
        // Motion along +x is yaw 90, reached after about 0.75 s; the agent must then hold it
        // without turning past.
        Assert.Equal(90f, Yaw(agent.Transform), 1);
        Vector3 up = agent.Transform.Up;
        // An up vector with y = 1 means that the turn added no pitch or roll.
        Assert.Equal(1f, up.Y, 4);
    }

    [Fact]
    public void Agents_off_every_surface_or_disabled_get_no_route_and_do_not_move()
    {
        var world = new World();
        NavTestLevel.Build(world, NavTestLevel.MiddleWall);
        NavMeshAgent outside = NavTestLevel.Agent(world, new Vector3(20f, 0f, 0f));
        NavMeshAgent disabled = NavTestLevel.Agent(world, new Vector3(-3f, 0f, 0f));
        // Disabled while standing on walkable ground, so the refusals below come from its state
        // and not from its place.
        disabled.Enabled = false;

        Assert.False(outside.IsOnNavMesh);
        Assert.False(outside.SetDestination(new Vector3(0f, 0f, 4f)));
        Assert.False(disabled.IsOnNavMesh);
        Assert.False(disabled.SetDestination(new Vector3(3f, 0f, 0f)));
        new HeadlessRunner(world).RunSeconds(1);

        Assert.Equal(new Vector3(20f, 0f, 0f), outside.Transform.Position);
        Assert.Equal(new Vector3(-3f, 0f, 0f), disabled.Transform.Position);
        disabled.Enabled = true;
        // Being enabled again takes effect at once, with no frame in between.
        Assert.True(disabled.IsOnNavMesh);
    }

    /// <summary>
    /// Agents switched off and on keep their own settings and route, and so do the others whose
    /// places in the navigation step move to fill the gap.
    /// </summary>
    [Fact]
    public void Agents_switched_off_and_on_keep_their_own_settings_and_routes()
    {
        var world = new World();
        NavTestLevel.Build(world);
        var agents = new List<NavMeshAgent>();
        // Speed, radius, stopping distance and lane all differ by i, so values mixed up between
        // agents would show. Agent 3, for example, has speed 4, radius 0.25 and stopping distance
        // 0.3.
        for (int i = 0; i < 4; i++)
        {
            NavMeshAgent a = NavTestLevel.Agent(world, new Vector3(-4f, 0f, -3f + 2f * i), "Agent" + i);
            a.Speed = 1f + i;
            a.Radius = 0.1f + 0.05f * i;
            a.StoppingDistance = 0.1f * i;
            a.SetDestination(new Vector3(4f, 0f, -3f + 2f * i));
            agents.Add(a);
        }

        var runner = new HeadlessRunner(world);
        runner.RunSeconds(0.5);
        // Taking out agents 0 and 2 leaves gaps among the four, and agents 1 and 3 keep walking
        // meanwhile.
        agents[0].Enabled = false;
        agents[2].Enabled = false;
        Assert.Equal(2, world.Navigation.Agents.Count);
        Vector3 held = agents[0].Transform.Position;
        runner.RunSeconds(0.5);
        Assert.Equal(held, agents[0].Transform.Position);
        Assert.Equal(Vector3.Zero, agents[0].Velocity);

        agents[0].Enabled = true;
        agents[2].Enabled = true;
        // Checked before another frame runs, so the values must be back as soon as the agents are
        // enabled.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(1f + i, agents[i].Speed);
            Assert.Equal(0.1f + 0.05f * i, agents[i].Radius);
            Assert.Equal(0.1f * i, agents[i].StoppingDistance);
            Assert.Equal(new Vector3(4f, 0f, -3f + 2f * i), agents[i].Destination);
            Assert.True(agents[i].HasPath);
        }

        // Agent 0 is the slowest: 8 units at speed 1 take a little over 8 s, and it walks for 8.5
        // s in all, half a second of it before the pause.
        runner.RunSeconds(8);
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = agents[i].Transform.Position;
            // Each agent may stop short by its own stopping distance plus 0.05: agent 3 between
            // 3.65 and 4. None may pass the target.
            Assert.InRange(p.X, 4f - 0.1f * i - 0.05f, 4f);
            Assert.Equal(-3f + 2f * i, p.Z, 1);
        }
    }

    [Fact]
    public void An_agent_placed_just_inside_an_obstacle_margin_is_set_onto_the_nearest_walkable_cell()
    {
        var world = new World();
        NavMeshSurface surface = NavTestLevel.Build(world, NavTestLevel.MiddleWall);
        NavMeshAgent agent = NavTestLevel.Agent(world, new Vector3(-0.9f, 0f, 0f));
        // The start at x = -0.9 is not walkable, and creating the agent does not move it; that
        // happens in the Tick below.
        Assert.False(agent.IsOnNavMesh);

        world.Tick(1f / 60f);

        Assert.True(agent.IsOnNavMesh);
        // The nearest free cell centre is at x = -1.125, so the agent is moved by about a quarter
        // of a unit, away from the wall.
        Assert.InRange(agent.Transform.Position.X, -1.3f, -1.1f);
        Assert.True(surface.IsOnSurface(agent.Transform.Position));
    }

    [Fact]
    public void Corners_of_an_agents_route_lead_around_the_wall_to_the_destination()
    {
        var world = new World();
        NavTestLevel.Build(world, NavTestLevel.MiddleWall);
        NavMeshAgent agent = NavTestLevel.Agent(world, new Vector3(-3f, 0f, 0f));
        agent.SetDestination(new Vector3(3f, 0f, 0f));
        var corners = new List<Vector3>();

        agent.GetCorners(corners);

        // The list begins with the agent's own position and ends with the exact destination, not
        // with cell centres.
        Assert.Equal(new Vector3(-3f, 0f, 0f), corners[0]);
        Assert.Equal(new Vector3(3f, 0f, 0f), corners[^1]);
        // A straight line would stay at z = 0; a corner beyond 3.5 on either side proves the
        // detour around the wall's end.
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 3.5f);
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }

        // RemainingDistance has to agree with the length of the corner path, so a change to one
        // must keep the other in line.
        Assert.Equal(length, agent.RemainingDistance, 3);
    }

    [Fact]
    public void Walking_crowds_and_same_cell_retargets_allocate_nothing_once_warmed_up()
    {
        var world = new World();
        NavTestLevel.Build(world, NavTestLevel.MiddleWall);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 40; i++)
        {
            NavMeshAgent a = NavTestLevel.Agent(world, new Vector3(-4.5f + i % 4 * 0.4f, 0f, -4f + i / 4 * 0.8f));
            a.Radius = 0.2f;
            a.SetDestination(new Vector3(3.6f, 0f, 0.6f));
            agents.Add(a);
        }

        // Warm-up steps, left out of the measurement, give buffers and routes time to reach their
        // working size.
        for (int f = 0; f < 30; f++)
        {
            world.Navigation.Update(1f / 60f);
        }

        // The delegate and what it captures are created before Of takes its first reading, so they
        // do not count as allocations of the work.
        long allocated = SteadyAllocation.Of(() =>
        {
            // The targets cycle through x = 3.60, 3.62 and 3.64, all in the cell from 3.5 to 3.75,
            // so no new route is due. Calling Navigation.Update instead of world.Tick keeps the
            // rest of the frame out of the count.
            for (int f = 0; f < 120; f++)
            {
                foreach (NavMeshAgent a in agents)
                {
                    a.SetDestination(new Vector3(3.6f + f % 3 * 0.02f, 0f, 0.6f));
                }

                world.Navigation.Update(1f / 60f);
            }
        });

        Assert.Equal(0, allocated);
        // The first column starts at exactly -4.5, so this fails if those agents never moved
        // forward and the zero was measured on an idle crowd.
        Assert.All(agents, a => Assert.True(a.Transform.Position.X > -4.5f));
    }

    /// <summary>
    /// Heading in degrees from -180 to 180: x is passed first to Atan2, so +z gives 0 and +x gives
    /// 90.
    /// </summary>
    private static float Yaw(Transform t)
    {
        Vector3 f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }
}
