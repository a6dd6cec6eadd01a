using MergeSquad.Engine.Physics;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Board;

/// <summary>
/// What a point of the board view shows: the soldier whose drawn body is nearest along the ray
/// (a front-row soldier drawn over a back-row cell is what the player sees there), else the cell
/// under it. Presses and drops both go by it, so what is drawn is what is picked.
/// </summary>
public static class BoardPicking
{
    /// <summary>The cells' top over the ground, where a ray meets a cell.</summary>
    public const float CellTop = 0.11f;

    /// <summary>The plate's rim around the outer cells, which counts as the nearest cell.</summary>
    public const float Rim = 0.15f;

    /// <summary>The board soldier (not <paramref name="except"/>) whose drawn body the ray meets first, or null.</summary>
    public static Soldier? SoldierHit(GameManager gm, Ray ray, Soldier? except)
    {
        Soldier? best = null;
        float bestT = float.PositiveInfinity;
        List<SceneObject> squad = gm.currentSoldiersInGame;
        for (int i = 0; i < squad.Count; i++)
        {
            Soldier? s = squad[i].IsAlive() && !squad[i].IsDestroyPending ? squad[i].GetComponent<Soldier>() : null;
            DrawnBody? body = s != null && s != except && s.notFighting ? s.SceneObject.GetComponent<DrawnBody>() : null;
            if (body != null && body.Hit(ray, out float t) && t < bestT)
            {
                best = s;
                bestT = t;
            }
        }

        return best;
    }

    /// <summary>
    /// The cell (list index) whose square the ray meets at the cells' top: each cell owns the
    /// half of the gap beside it, the outer ones the rim as well. -1 off the board.
    /// </summary>
    public static int CellHit(GameManager gm, Ray ray)
    {
        List<SceneObject> cells = gm.sockets.SceneObject.RequireComponent<MergeSockets>().socket;
        if (cells.Count == 0 || MathF.Abs(ray.Direction.Y) < 1e-6f)
        {
            return -1;
        }

        float top = cells[0].Transform.Position.Y + CellTop;
        float t = (top - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0f)
        {
            return -1;
        }

        Vector3 p = ray.GetPoint(t);
        int best = -1;
        float bestReach = GameScene.CellSpacing / 2f + Rim;
        for (int i = 0; i < cells.Count; i++)
        {
            Vector3 c = cells[i].Transform.Position;
            float reach = MathF.Max(MathF.Abs(p.X - c.X), MathF.Abs(p.Z - c.Z));
            if (reach <= bestReach)
            {
                best = i;
                bestReach = reach;
            }
        }

        return best;
    }

    /// <summary>The cell a drop along this ray lands on: the cell of the soldier drawn there, else the cell there; -1 off the board.</summary>
    public static int CellUnder(GameManager gm, Ray ray, Soldier? except)
    {
        Soldier? s = SoldierHit(gm, ray, except);
        return s != null ? s.currentSocket : CellHit(gm, ray);
    }

    /// <summary>The soldier a press along this ray picks up: the one drawn there, else the one standing on the cell there.</summary>
    public static Soldier? PressTarget(GameManager gm, Ray ray)
    {
        Soldier? s = SoldierHit(gm, ray, null);
        if (s != null)
        {
            return s;
        }

        int cell = CellHit(gm, ray);
        return cell >= 0 ? StandingOn(gm, cell) : null;
    }

    /// <summary>The board soldier stored on a cell, or null.</summary>
    public static Soldier? StandingOn(GameManager gm, int cell)
    {
        List<SceneObject> squad = gm.currentSoldiersInGame;
        for (int i = 0; i < squad.Count; i++)
        {
            Soldier? s = squad[i].IsAlive() && !squad[i].IsDestroyPending ? squad[i].GetComponent<Soldier>() : null;
            if (s != null && s.notFighting && s.currentSocket == cell)
            {
                return s;
            }
        }

        return null;
    }
}
