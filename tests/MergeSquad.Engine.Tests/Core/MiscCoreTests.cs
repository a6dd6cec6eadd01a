/*
 * Gathers small checks of separate core services: JSON text, input, layers, seeded random numbers,
 * damping, the headless runner and colours. The tests share no state, and each builds what it
 * needs.
 */
using System.Numerics;
using MergeSquad.Engine.Storage;

namespace MergeSquad.Engine.Tests.Core;

public class MiscCoreTests
{
    /// <summary>
    /// The field names and their order appear literally in the expected JSON, so renaming or
    /// reordering them changes the text.
    /// </summary>
    public sealed class Record
    {
        public int id;
        public string name = "";
        public Vector3 position;
    }

    [Fact]
    public void Json_of_plain_records_is_compact_by_field_name_with_lower_case_vectors()
    {
        string json = JsonText.Serialize(new Record { id = 3, name = "Ana", position = new Vector3(1, 2.5f, -3) }, RecordJson.Default.Record);
        Assert.Equal("{\"id\":3,\"name\":\"Ana\",\"position\":{\"x\":1,\"y\":2.5,\"z\":-3}}", json);
        Record back = JsonText.Deserialize(json, RecordJson.Default.Record);
        Assert.Equal(new Vector3(1, 2.5f, -3), back.position);
        Assert.Equal("Ana", back.name);
    }

    /// <summary>
    /// Values set between ticks are taken up by the next tick. A press reads as down for that one
    /// frame, while held stays true until the release is set. The delta compares the two pointer
    /// places: 30 - 10 = 20 across, 0 along the other axis.
    /// </summary>
    [Fact]
    public void Input_edges_last_one_frame()
    {
        var world = new World();
        world.Input.SetPointer(new Vector2(10, 20), true);
        world.Input.SetButton("Jump", true);
        world.Tick(0.016f);
        Assert.True(world.Input.PointerDown);
        Assert.True(world.Input.GetButtonDown("Jump"));
        world.Tick(0.016f);
        Assert.False(world.Input.PointerDown);
        Assert.True(world.Input.PointerHeld);
        Assert.False(world.Input.GetButtonDown("Jump"));
        Assert.True(world.Input.GetButton("Jump"));
        world.Input.SetPointer(new Vector2(30, 20), false);
        world.Tick(0.016f);
        Assert.True(world.Input.PointerUp);
        Assert.Equal(new Vector2(20, 0), world.Input.PointerDelta);
        Assert.Equal(new Vector2(30, 20), world.Input.PointerPosition);
    }

    [Fact]
    public void Layers_by_name_and_number()
    {
        Assert.Equal(0, Layers.Names.NameToLayer("Default"));
        Assert.True(Layers.Names.NameToLayer("Soldier") > 0);
        Assert.Equal(-1, Layers.Names.NameToLayer("Nope"));
        int mask = Layers.Names.GetMask("Soldier") | LayerMask.Of(15);
        Assert.True(LayerMask.Contains(mask, 15));
        Assert.False(LayerMask.Contains(mask, 0));
        var world = new World();
        SceneObject o = world.CreateObject("o");
        o.Layer = 15;
        // A mask is an int with one bit per layer, so 31 is the highest layer it can hold.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed()
    {
        var a = new GameRandom(5);
        var b = new GameRandom(5);
        // Both sources must be drawn from equally often, since each draw moves a sequence on by
        // one.
        for (int i = 0; i < 10; i++)
        {
            float x = a.Range(1.9f, 3.0f);
            Assert.Equal(x, b.Range(1.9f, 3.0f));
            Assert.InRange(x, 1.9f, 3.0f);
        }
    }

    [Fact]
    public void Smooth_damp_settles_on_the_goal_without_overshoot()
    {
        Vector3 pos = Vector3.Zero, vel = Vector3.Zero, goal = new(10, 0, 0);
        float maxX = 0f;
        for (int i = 0; i < 180; i++)
        {
            // The velocity is carried from step to step through the ref argument. The 180 steps
            // make 3 s, ten times the smoothing time, and the highest x is tracked because an
            // overshoot could be gone again by the end.
            pos = MathUtil.SmoothDamp(pos, goal, ref vel, 0.3f, 1f / 60f);
            maxX = MathF.Max(maxX, pos.X);
        }

        Assert.True(maxX <= 10f);
        Assert.Equal(10f, pos.X, 2);
    }

    [Fact]
    public void Headless_runner_runs_until_a_condition_or_fails_with_a_message()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        runner.RunSeconds(1.0);
        Assert.Equal(60, world.FrameCount);
        // The result is the number of frames run by this call, 70 - 60 = 10, not the world's
        // total. When the limit runs out first, the label given goes into the exception.
        int frames = runner.RunUntil(() => world.FrameCount >= 70, 100);
        Assert.Equal(10, frames);
        TimeoutException e = Assert.Throws<TimeoutException>(() => runner.RunUntil(() => false, 5, "The door"));
        Assert.Contains("The door", e.Message);
    }

    [Fact]
    public void Hex_colours_parse_to_opaque_colours()
    {
        Color c = Color.FromHex("#96DB93");
        Assert.Equal(0x96 / 255f, c.R);
        Assert.Equal(0xDB / 255f, c.G);
        // Six digits carry no alpha, so it is filled in as fully opaque. The leading # is
        // required.
        Assert.Equal(1f, c.A);
        Assert.Throws<FormatException>(() => Color.FromHex("96DB93"));
    }
}
