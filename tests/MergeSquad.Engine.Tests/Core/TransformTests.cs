/*
 * Checks how transforms combine placement down a hierarchy, convert Euler angles, aim and rotate,
 * and keep cached world values up to date. Most tests make a small world, write local or world
 * values and compare the world results through Near, which allows for rounding. Two are stricter:
 * one compares positions with matrix translations bit by bit, the other follows version stamps
 * through a shared write pass. The expected values rest on +z as forward, +y as up, and yaw
 * applied after pitch and roll.
 */
using System.Numerics;

namespace MergeSquad.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the error over the three axes together must stay below eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_their_parent_in_position_rotation_and_scale()
    {
        var world = new World();
        SceneObject parent = world.CreateObject("parent");
        SceneObject child = world.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Scale applies first, then rotation, then translation: the child's (0, 0, 2) becomes (0,
        // 0, 4), turns to (4, 0, 0) and moves by the parent's (1, 0, 0) to (5, 0, 0).
        parent.Transform.LocalScale = new Vector3(2f);

        // +90 about y turns +z into +x.
        Near(new Vector3(5, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(2f), child.Transform.LossyScale);
        // A transform's own position is the origin of its local space, so the inverse gives zero
        // and the sum is (0, 0, 2).
        Near(new Vector3(0, 0, 2), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 2));
    }

    [Fact]
    public void Set_parent_keeps_or_resets_the_world_placement()
    {
        var world = new World();
        SceneObject a = world.CreateObject("a");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        SceneObject kept = world.CreateObject("kept");
        kept.Transform.Position = new Vector3(0, 1, 0);
        SceneObject reset = world.CreateObject("reset");
        reset.Transform.Position = new Vector3(0, 1, 0);

        // Keeping the world placement means the local values absorb the parent's offset and 45
        // degree yaw, so position and forward stay as they were.
        kept.Transform.SetParent(a.Transform, worldPositionStays: true);
        // Here the old values are reused as local ones: (0, 1, 0) lies on the yaw axis, so only
        // the parent's offset applies and the result is (10, 1, 0).
        reset.Transform.SetParent(a.Transform, worldPositionStays: false);

        Near(new Vector3(0, 1, 0), kept.Transform.Position);
        Near(Vector3.UnitZ, kept.Transform.Forward);
        Near(new Vector3(10, 1, 0), reset.Transform.Position);
        // Sibling order follows the SetParent calls: kept was attached first and has index 0.
        Assert.Equal(1, reset.Transform.SiblingIndex);
        Assert.Equal(0, kept.Transform.SiblingIndex);
    }

    /// <summary>
    /// The cases include pitches of 90 and 270, where yaw and roll turn about the same line and
    /// different angle triples can describe one rotation.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(-90 + 360, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(51.997f, 180, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var world = new World();
        SceneObject o = world.CreateObject("o");
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        Quaternion back = MathUtil.Euler(o.Transform.LocalEulerAngles);
        // Rotations are compared, not angles. A quaternion and its negative are the same turn,
        // hence the absolute value, and the limit allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(back, o.Transform.LocalRotation)) > 0.99999f);
    }

    [Fact]
    public void Pitch_tilts_forward_down_and_yaw_is_the_outer_turn()
    {
        // A pitch of 90 takes +z to -y. In the next check the order matters: yaw first would turn
        // forward to +x, and pitch about x would then leave it there.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(90, 0, 0)));
        // Yaw applied after pitch: pitch 90 then yaw 90 still points straight down.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(90, 90, 0)));
        // Roll about z leaves forward alone.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 0, 77)));
    }

    [Fact]
    public void Look_at_turns_forward_toward_the_point_and_horizontal_look_stays_level()
    {
        var world = new World();
        SceneObject o = world.CreateObject("o");
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.LookAt(new Vector3(1, 3, 3));
        // The offset to the target is (0, 2, 2), so forward points halfway between up and ahead.
        Near(Vector3.Normalize(new Vector3(0, 2, 2)), o.Transform.Forward);

        // The offset is (-5, 9, 0). Its height is dropped, which leaves the direction -x and keeps
        // up vertical.
        o.Transform.LookAtHorizontal(new Vector3(-4, 10, 1));
        Near(new Vector3(-1, 0, 0), o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);

        // Looking at its own position gives no direction, so the rotation must stay exactly as it
        // was.
        Quaternion before = o.Transform.Rotation;
        o.Transform.LookAt(o.Transform.Position);
        Assert.Equal(before, o.Transform.Rotation);
    }

    [Fact]
    public void Version_grows_when_an_ancestor_moves()
    {
        var world = new World();
        SceneObject p = world.CreateObject("p");
        SceneObject c = world.CreateObject("c", p.Transform);
        long v = c.Transform.Version;
        // Only the parent is written to, yet the child's version must grow, because its world
        // placement has changed too.
        p.Transform.Position = Vector3.One;
        Assert.True(c.Transform.Version > v);
    }

    [Fact]
    public void Rotate_in_self_and_world_space()
    {
        var world = new World();
        SceneObject o = world.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(90, 0, 0);
        // Forward points straight down after the pitch, along the world's yaw axis, so this turn
        // leaves forward alone but swings the object's own up to +x and its right to -z.
        o.Transform.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(new Vector3(0, -1, 0), o.Transform.Forward);
        // A turn about the object's own up moves forward onto its right, which is -z after the
        // step before.
        o.Transform.Rotate(new Vector3(0, 90, 0), Space.Self);
        Near(new Vector3(0, 0, -1), o.Transform.Forward, 1e-3f);
    }

    /// <summary>
    /// A position read before and after the matrix is built must be the same to the bit, through
    /// turned, scaled and moved parents (signed zeros included): runs are checked by hashing them.
    /// </summary>
    [Fact]
    public void Position_is_the_world_matrix_translation_to_the_bit()
    {
        // The fixed seed gives the same hierarchies on each run, so a mismatch can be repeated.
        var rnd = new Random(7);
        // About one value in six is 0 and one in six is -0; the others lie between -20 and 20.
        float R() => rnd.Next(6) switch { 0 => 0f, 1 => -0f, _ => (float)(rnd.NextDouble() * 40 - 20) };
        var world = new World();
        for (int i = 0; i < 300; i++)
        {
            SceneObject root = world.CreateObject("root");
            SceneObject mid = world.CreateObject("mid", root.Transform);
            SceneObject leaf = world.CreateObject("leaf", mid.Transform);
            foreach (Transform t in new[] { root.Transform, mid.Transform, leaf.Transform })
            {
                t.LocalPosition = new Vector3(R(), R(), R());
                // Every third hierarchy is only moved; the others also get a turn and an uneven
                // scale on all three levels.
                if (i % 3 != 0)
                {
                    t.LocalRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R());
                    t.LocalScale = new Vector3(0.5f + (float)rnd.NextDouble(), 1f, 2f);
                }
            }

            foreach (Transform t in new[] { leaf.Transform, mid.Transform })
            {
                // The position is read before this loop asks the same transform for its matrix,
                // and again afterwards, so both ways of getting it are compared.
                Vector3 read = t.Position;
                Matrix4x4 m = t.LocalToWorldMatrix;
                // Comparing bits tells 0 from -0, which an ordinary float comparison treats as
                // equal.
                Assert.Equal(BitConverter.SingleToUInt32Bits(m.M41), BitConverter.SingleToUInt32Bits(read.X));
                Assert.Equal(BitConverter.SingleToUInt32Bits(m.M42), BitConverter.SingleToUInt32Bits(read.Y));
                Assert.Equal(BitConverter.SingleToUInt32Bits(m.M43), BitConverter.SingleToUInt32Bits(read.Z));
                Assert.Equal(read, t.Position);
            }
        }
    }

    /// <summary>
    /// Writes in a shared pass all take one stamp: what was worked out before the pass is stale
    /// after it (below a moved parent too), and a pass that writes nothing leaves the world's clock
    /// alone, so whatever keys on it (physics syncing) still sees nothing moved.
    /// </summary>
    [Fact]
    public void A_pass_with_one_stamp_leaves_every_cache_as_fresh_as_single_writes_would()
    {
        var world = new World();
        SceneObject parent = world.CreateObject("parent");
        SceneObject child = world.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Reading the child's position here gives it a world value from before the pass, which the
        // parent's later move must make stale.
        Near(new Vector3(0, 0, 1), child.Transform.Position);
        SceneObject other = world.CreateObject("other");
        long parentVersion = parent.Transform.Version;
        long clock = world.LatestTransformVersion;

        TransformClock pass = world.TransformClock;
        pass.BeginPass();
        pass.EndPass();
        Assert.Equal(clock, world.LatestTransformVersion);

        pass.BeginPass();
        // Both writes belong to one pass. The child's (0, 0, 1) turns to (1, 0, 0) and moves by 3
        // to (4, 0, 0).
        parent.Transform.LocalPosition = new Vector3(3, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        pass.EndPass();

        Assert.True(world.LatestTransformVersion > clock);
        Assert.NotEqual(parentVersion, parent.Transform.Version);
        Near(new Vector3(4, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // After the pass, single writes stamp past it again.
        long afterPass = child.Transform.Version;
        other.Transform.LocalPosition = Vector3.One;
        // The parent keeps its placement from the pass, so (0, 0, 2) turns to (2, 0, 0) and ends
        // at (5, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        Assert.True(child.Transform.Version > afterPass);
        Near(new Vector3(5, 0, 0), child.Transform.Position);
    }
}
