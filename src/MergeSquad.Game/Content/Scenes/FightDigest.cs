using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Content.Scenes;

/// <summary>
/// A hash of what the game computes in a fight (every enemy's place and turn, its animator state
/// and time, the money and the bullets), so a change meant to be invisible can be checked to
/// leave a run exactly as it was.
/// </summary>
public static class FightDigest
{
    public static ulong Of(World world, GameManager gm)
    {
        ulong h = 14695981039346656037UL;
        void Mix(float v)
        {
            h ^= BitConverter.SingleToUInt32Bits(v);
            h *= 1099511628211UL;
        }

        foreach (SceneObject o in gm.enemies)
        {
            if (!o.IsAlive())
            {
                continue;
            }

            Enemy e = o.RequireComponent<Enemy>();
            Vector3 p = e.Transform.Position;
            Quaternion r = e.Transform.Rotation;
            Mix(p.X);
            Mix(p.Y);
            Mix(p.Z);
            Mix(r.X);
            Mix(r.Y);
            Mix(r.Z);
            Mix(r.W);
            Mix(e._animator?.NormalizedTime ?? -1f);
            Mix(e._animator?.CurrentStateName?.Length ?? -1);
            Mix(e.Transform.LocalScale.Y);
        }

        Mix(world.Settings.GetInt("Money", 0));
        Mix(world.FindAll<Bullet>().Count);
        return h;
    }
}
