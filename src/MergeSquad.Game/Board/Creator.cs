/*
 * A recruit runs as a chain of checks, then a commit: find a cell, test the money, and only then
 * spawn. Either refusal raises feedback and returns before anything is changed. After a spawn, the
 * roster, saved board and cell flag are updated together, and the merge tutorial may start.
 */
using MergeSquad.Game.Flow;
using MergeSquad.Game.Tutorial;

namespace MergeSquad.Game.Board;

/// <summary>The recruit button's handler: buys a tier-1 soldier onto the first free cell.</summary>
public sealed class Creator : Behaviour
{
    public TutorialManager _tutorialManager = null!;
    public GameManager _gameManager = null!;

    protected override void Start() => _gameManager = GameManager.Of(World)!;

    public void CreateLvl1Soldier()
    {
        GameManager gm = _gameManager ?? GameManager.Of(World)!;
        MergeSockets board = gm.sockets.SceneObject.RequireComponent<MergeSockets>();
        int index = -1;
        for (int i = 0; i < board.socket.Count; i++)
        {
            // Both tests must pass: the flag can be false while a soldier still gliding back owns
            // the cell.
            if (!board.socket[i].RequireComponent<Socket>().filled && !SoldierLookup.IsClaimed(gm, i))
            {
                index = i;
                break;
            }
        }

        if (index < 0)
        {
            gm.Feedback.RaisePressRefused(Presentation.Press.Recruit, Presentation.Refusal.BoardFull);
            return;
        }

        // True here means refusal; a full board is reported first, whatever the money.
        if (gm.CheckMoney())
        {
            gm.Feedback.RaisePressRefused(Presentation.Press.Recruit, Presentation.Refusal.NotEnoughMoney);
            return;
        }

        SceneObject cell = board.socket[index];
        // The 0.1 lift matches the standing height Soldier uses for moves and merges.
        SceneObject soldier = World.Instantiate(gm.soldiers[0], cell.Transform.Position + new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        soldier.RequireComponent<Soldier>().currentSocket = index;
        gm.Roster.Join(soldier);
        gm.SaveSocket(index, 0);
        // Set at once, without waiting for the cell's trigger to report the soldier.
        cell.RequireComponent<Socket>().filled = true;
        gm.Feedback.RaiseRecruited(soldier);

        var stored = new StoredSettings(World.Settings);
        if (gm.Roster.Count == 2 && stored.Get(StoredKeys.Level) == 0 && stored.Get(StoredKeys.Tutorial) == 0)
        {
            _tutorialManager.finger.SetActive(true);
            _tutorialManager.MergeTutorial();
            // Storing 1 makes the condition above fail on later recruits.
            stored.Set(StoredKeys.Tutorial, 1);
        }
    }
}
