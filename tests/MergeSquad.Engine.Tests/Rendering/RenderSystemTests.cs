/*
 * Checks what the render system lists for drawing, and the fog and material values that go with
 * it. Components join the lists of world.Rendering when they are added to an active object and
 * leave when they or an object above them are switched off, so the tests change those flags and
 * read the lists back at once. Destroying an object and running a colour tween need frames to
 * pass, which is why those tests drive the world through a HeadlessRunner.
 */
using MergeSquad.Engine.Rendering;
using System.Numerics;

namespace MergeSquad.Engine.Tests.Rendering;

public class RenderSystemTests
{
    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_listed_in_the_order_they_appeared()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        MeshRenderer a = world.CreateObject("A").AddComponent<MeshRenderer>();
        SceneObject parent = world.CreateObject("Parent");
        SkinnedMeshRenderer b = world.CreateObject("B", parent.Transform).AddComponent<SkinnedMeshRenderer>();
        MeshRenderer c = world.CreateObject("C").AddComponent<MeshRenderer>();
        Assert.Equal(new Renderer[] { a, b, c }, world.Rendering.Renderers);

        a.Enabled = false;
        // B's own flags stay untouched; it drops out because its parent is inactive.
        parent.SetActive(false);
        Assert.Equal(new Renderer[] { c }, world.Rendering.Renderers);

        a.Enabled = true;
        // Coming back counts as a new arrival, so A now follows C although it was created first.
        Assert.Equal(new Renderer[] { c, a }, world.Rendering.Renderers);

        c.SceneObject.Destroy();
        Assert.Equal(2, world.Rendering.Renderers.Count);   // removal waits for the end of the frame
        runner.RunFrames(1);
        Assert.Equal(new Renderer[] { a }, world.Rendering.Renderers);
    }

    [Fact]
    public void Renderer_slots_keep_their_places_with_blanks_until_a_quarter_are_blank()
    {
        var world = new World();
        var all = new List<MeshRenderer>();
        for (int i = 0; i < 8; i++)
        {
            all.Add(world.CreateObject($"R{i}").AddComponent<MeshRenderer>());
        }

        all[2].Enabled = false;
        all[5].Enabled = false;
        // Two blanks of eight are exactly a quarter, which is not yet enough to close the list up.
        Assert.Equal(new Renderer?[] { all[0], all[1], null, all[3], all[4], null, all[6], all[7] }, world.Rendering.RendererSlots.ToArray());

        // A third blank is more than a quarter of eight: the list closes up, order kept.
        all[0].Enabled = false;
        Assert.Equal(new Renderer?[] { all[1], all[3], all[4], all[6], all[7] }, world.Rendering.RendererSlots.ToArray());

        // A renderer that comes back goes last, and one leaving after a close-up still finds its place.
        all[2].Enabled = true;
        all[4].Enabled = false;
        // The list had shrunk to five slots and the returning renderer made it six, so this one
        // blank is below a quarter and stays as null.
        Assert.Equal(new Renderer?[] { all[1], all[3], null, all[6], all[7], all[2] }, world.Rendering.RendererSlots.ToArray());
        // The plain list skips the blank but keeps the order of the slots.
        Assert.Equal(new Renderer[] { all[1], all[3], all[6], all[7], all[2] }, world.Rendering.Renderers);
    }

    [Fact]
    public void Lights_texts_and_emitters_are_listed_while_live()
    {
        var world = new World();
        SceneObject obj = world.CreateObject("Thing");
        DirectionalLight light = obj.AddComponent<DirectionalLight>();
        TextMesh text = obj.AddComponent<TextMesh>();
        ParticleEmitter emitter = obj.AddComponent<ParticleEmitter>();
        obj.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);

        Assert.Same(light, Assert.Single(world.Rendering.Lights));
        Assert.Same(text, Assert.Single(world.Rendering.TextMeshes));
        Assert.Same(emitter, Assert.Single(world.Rendering.ParticleEmitters));
        Assert.True(Vector3.Distance(light.Direction, -Vector3.UnitY) < 1e-5f, "pitching +90 points the light straight down");

        // All three components sit on this one object, so a single switch has to empty all three
        // lists.
        obj.SetActive(false);
        Assert.Empty(world.Rendering.Lights);
        Assert.Empty(world.Rendering.TextMeshes);
        Assert.Empty(world.Rendering.ParticleEmitters);
    }

    /// <summary>
    /// The share is (distance - start) / (end - start), held between 0 and 1: at 35 it is 15 / 30 =
    /// 0.5. With fog disabled it is 0 even beyond the end.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 0f)]
    [InlineData(true, 20f, 0f)]
    [InlineData(true, 35f, 0.5f)]
    [InlineData(true, 50f, 1f)]
    [InlineData(true, 80f, 1f)]
    [InlineData(false, 80f, 0f)]
    public void Fog_is_linear_between_its_start_and_end(bool enabled, float distance, float expected)
    {
        var settings = new RenderSettings { FogEnabled = enabled, FogStart = 20f, FogEnd = 50f };

        Assert.Equal(expected, settings.FogAmount(distance), 1e-5f);
    }

    [Fact]
    public void A_colour_tween_doubles_a_material_and_lands_exactly()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        SceneObject enemy = world.CreateObject("Enemy");
        var baseColor = new Color(0.5f, 0.4f, 0.3f, 1f);
        var material = new Material(baseColor);
        long version = material.Version;

        material.TweenColor(enemy, baseColor * 2f, 0.2f);
        runner.RunSeconds(0.1);
        Assert.InRange(material.Color.R, 0.51f, 0.99f);
        // Together 0.25 s have passed, more than the tween's 0.2, so it must have ended.
        runner.RunSeconds(0.15);

        // Exact equality shows that the end colour is reached without rounding drift or overshoot.
        // Alpha is doubled along with the rest, and its 2 is not clamped to 1.
        Assert.Equal(new Color(1f, 0.8f, 0.6f, 2f), material.Color);
        Assert.True(material.Version > version);
    }

    [Fact]
    public void A_colour_tween_dies_with_its_owner()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        SceneObject owner = world.CreateObject("Owner");
        var material = new Material(Color.Black);
        material.TweenColor(owner, Color.White, 1f);
        runner.RunSeconds(0.2);
        owner.Destroy();
        // Destruction takes effect with the end of a frame, so one is run before the colour is
        // read as the frozen value.
        runner.RunFrames(1);
        Color frozen = material.Color;

        runner.RunSeconds(1.0);

        Assert.Equal(frozen, material.Color);
        // The owner went after about a fifth of the tween; had it already finished, an unchanged
        // colour would prove nothing.
        Assert.NotEqual(Color.White, frozen);
    }

    [Fact]
    public void Setting_the_first_material_replaces_it()
    {
        var world = new World();
        MeshRenderer r = world.CreateObject("Cell").AddComponent<MeshRenderer>();
        var grey = new Material(Color.Grey);
        var blue = new Material(Color.Blue);

        r.Material = grey;
        r.Materials.Add(new Material(Color.Red));
        // The setter overwrites slot 0 only, so the red material added behind it must survive and
        // the count stays at two.
        r.Material = blue;

        Assert.Same(blue, r.Materials[0]);
        Assert.Equal(2, r.Materials.Count);
    }
}
