using MergeSquad.Engine.Animation;

namespace MergeSquad.Game.Squad;

/// <summary>
/// The one list of the squad and the two lists deployment derives from it, changed only through
/// these operations. Order is the order soldiers joined (a merged soldier joins at the end): the
/// nearest-target rule lets the earlier entry win a tie, so nothing here reorders.
/// </summary>
public sealed class SquadRoster
{
    /// <summary>Every soldier of the level, on the board or in the fight.</summary>
    public List<SceneObject> Soldiers { get; } = new();

    /// <summary>The guns of the deployed soldiers, in squad order; a fallen soldier's gun leaves.</summary>
    public List<ShootController> Guns { get; } = new();

    /// <summary>The deployed soldiers' animators, in squad order (a soldier with none holds null); they stay when their soldier falls.</summary>
    public List<Animator?> Animators { get; } = new();

    public int Count => Soldiers.Count;

    /// <summary>A new soldier: a recruit or one rebuilt from the stored board.</summary>
    public void Join(SceneObject soldier) => Soldiers.Add(soldier);

    /// <summary>A merge: the new soldier joins at the end, the two that made it leave.</summary>
    public void Merge(SceneObject merged, SceneObject first, SceneObject second)
    {
        Soldiers.Add(merged);
        Soldiers.Remove(first);
        Soldiers.Remove(second);
    }

    /// <summary>A soldier dies: off the squad, and its gun no longer aims.</summary>
    public void Fall(SceneObject soldier)
    {
        Soldiers.Remove(soldier);
        ShootController? gun = soldier.GetComponent<ShootController>();
        if (gun != null)
        {
            Guns.Remove(gun);
        }
    }

    /// <summary>Deployment of one soldier: its gun and animator enter the fight's lists.</summary>
    public void Deploy(ShootController gun, Animator? animator)
    {
        Animators.Add(animator);
        Guns.Add(gun);
    }

    /// <summary>Everyone leaves the board at once (the caller destroys them).</summary>
    public void Clear() => Soldiers.Clear();

    /// <summary>Soldiers still alive.</summary>
    public int CountLiving() => Flow.GameManager.CountLiving(Soldiers);

    /// <summary>The first soldier, if it still lives (the air strike and the plane aim from it).</summary>
    public SceneObject? FirstLiving() => Flow.GameManager.FirstLiving(Soldiers);
}
