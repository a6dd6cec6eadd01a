using MergeSquad.Game.Board;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Content.Scenes;

/// <summary>
/// Plays the opening of a stress fight: the board as stored gives way to ten top-tier soldiers,
/// and once the level's enemies have signed up, Fight is pressed. From then on the game runs by
/// itself. The stored board is left as it was.
/// </summary>
public sealed class StressFight : Behaviour
{
    /// <summary>True once Fight has been pressed.</summary>
    public bool deployed;

    protected override void Start() => StartRoutine(Open());

    private IEnumerator<object?> Open()
    {
        GameManager gm = GameManager.Of(World) ?? throw new InvalidOperationException("A stress fight needs the game scene's manager.");
        ReplaceSquad(gm);

        // Enemies join the manager's list in their start calls, which run next frame.
        yield return null;

        gm._recruitTutorial.SceneObject.SetActive(false);
        gm.fightButtonTutorial.SceneObject.SetActive(false);
        gm.finger.SetActive(false);
        gm.mover.SceneObject.RequireComponent<MovementController>().DeploySoldiers();
        gm.EnemiesLookSoldiers();
        deployed = true;
    }

    private void ReplaceSquad(GameManager gm)
    {
        MergeSockets board = gm.sockets.SceneObject.RequireComponent<MergeSockets>();
        foreach (SceneObject s in gm.currentSoldiersInGame)
        {
            s.Destroy();
        }

        gm.Roster.Clear();
        Template top = gm.soldiers[Math.Min(StressScene.SquadTier, gm.soldiers.Count - 1)];
        for (int i = 0; i < StressScene.SquadSize && i < board.socket.Count; i++)
        {
            SceneObject cell = board.socket[i];
            SceneObject soldierObj = World.Instantiate(top, cell.Transform.Position + new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
            Soldier soldier = soldierObj.RequireComponent<Soldier>();
            soldier.currentSocket = i;
            soldier.health = StressScene.Toughness;
            gm.Roster.Join(soldierObj);
            cell.RequireComponent<Socket>().filled = true;
        }
    }
}
