/*
 * Checks that the runner's simulated player input (ClickButton, DragWorld, HoldStick) behaves as a
 * player's would and lasts the expected number of frames. Each test builds its own UiFixture, lets
 * the runner play its frames, then reads what something in the scene recorded: a click list, a
 * PointerProbe or the StickWatcher below. The tests share no state.
 */
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using System.Numerics;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Engine.Tests.UI;

public class UiTestInputTests
{
    [Fact]
    public void Clicking_a_button_runs_its_action_once_and_refuses_a_button_a_player_could_not_reach()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        Canvas c = f.Canvas();
        Button next = f.Button("Next", c.Transform, new Vector2(0f, -400f), new Vector2(300f, 120f), clicks);

        f.Runner.ClickButton(next);
        Assert.Equal(new[] { "Next" }, clicks);

        // The panel is larger, sits at the same place and is added later, so it lies over the
        // button, and the refusal has to name it.
        f.Button("Panel", c.Transform, new Vector2(0f, -400f), new Vector2(600f, 600f));
        var covered = Assert.Throws<InvalidOperationException>(() => f.Runner.ClickButton(next));
        Assert.Contains("'Panel' covers it", covered.Message);

        // The panel still covers the button here, so this also pins which reason is reported:
        // hidden wins over covered.
        next.SceneObject.SetActive(false);
        var hidden = Assert.Throws<InvalidOperationException>(() => f.Runner.ClickButton(next));
        Assert.Contains("hidden", hidden.Message);
        Assert.Single(clicks);
    }

    [Fact]
    public void Dragging_between_world_points_presses_on_the_first_and_lets_go_over_the_second()
    {
        var f = new UiFixture();
        SceneObject camObj = f.World.CreateObject("Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = new Vector3(0f, 10f, -10f);
        camObj.Transform.LookAt(Vector3.Zero);
        Camera cam = camObj.AddComponent<Camera>();
        SceneObject soldier = f.World.CreateObject("Soldier");
        soldier.Transform.Position = new Vector3(-2f, 0f, 0f);
        soldier.AddComponent<SphereCollider>().Radius = 0.5f;
        PointerProbe probe = soldier.AddComponent<PointerProbe>();
        var to = new Vector3(2f, 0f, 1f);

        f.Runner.DragWorld(soldier.Transform.Position, to, frames: 6);

        // The expected points are projected after the drag, which only works because neither the
        // soldier nor the camera moves during it.
        Vector3 start = cam.WorldToScreenPoint(soldier.Transform.Position);
        Vector3 end = cam.WorldToScreenPoint(to);
        Assert.Single(probe.Downs);
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Y), probe.Downs[0]) < 1e-3f);
        Assert.Equal(6, probe.Drags.Count);
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Y), Assert.Single(probe.Ups)) < 1e-3f);
    }

    [Fact]
    public void Holding_the_stick_drives_a_joystick_for_that_long_then_lets_go()
    {
        var f = new UiFixture();
        Canvas c = f.Canvas();
        Joystick j = f.Element("Joystick", c.Transform, Vector2.Zero, new Vector2(300f, 300f)).SceneObject.AddComponent<Joystick>();
        SceneObject watcher = f.World.CreateObject("Watcher");
        var readings = new List<float>();
        watcher.AddComponent<StickWatcher>().Watch(j, readings);

        f.Runner.HoldStick(new Vector2(0f, 1f), 0.5);

        // Half a second gives 30 held readings, one per frame at 60 frames a second, and the 31st
        // is taken after the release and must be back at zero.
        Assert.Equal(31, readings.Count);
        Assert.All(readings.Take(30), v => Assert.Equal(1f, v));
        Assert.Equal(0f, readings[^1]);
    }

    private sealed class StickWatcher : Component
    {
        private Joystick? _stick;
        private List<float>? _readings;

        /// <summary>
        /// Has to be called before the first frame runs, because Update uses both fields without a
        /// null check.
        /// </summary>
        public void Watch(Joystick stick, List<float> readings)
        {
            _stick = stick;
            _readings = readings;
        }

        protected internal override void Update() => _readings!.Add(_stick!.Vertical);
    }
}
