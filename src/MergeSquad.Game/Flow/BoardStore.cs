using MergeSquad.Game.Board;

namespace MergeSquad.Game.Flow;

/// <summary>The board as the stored settings keep it: one tier (or -1) per cell, and the squad rebuilt from it at a level start.</summary>
public sealed class BoardStore
{
    private readonly GameManager _gm;

    public BoardStore(GameManager gm) => _gm = gm;

    private StoredSettings Stored => StoredSettings.Of(_gm.World);

    public void Save(int cell, int tier) => Stored.Set(StoredKeys.Socket(cell), tier);

    public void Remove(int cell) => Stored.Set(StoredKeys.Socket(cell), -1);

    /// <summary>Puts a soldier of the stored tier on every stored cell; a value that is no tier is cleared with a warning.</summary>
    public void Rebuild()
    {
        World world = _gm.World;
        MergeSockets board = _gm.sockets.SceneObject.RequireComponent<MergeSockets>();
        for (int i = 0; i < StoredKeys.BoardCells; i++)
        {
            int v = Stored.Get(StoredKeys.Socket(i));
            if (v == -1)
            {
                continue;
            }

            if (v < 0 || v >= _gm.soldiers.Count)
            {
                // Edited from outside: there is no tier for it. Keep the board sound.
                world.Warnings.WriteLine($"merge-squad: stored cell {i} holds {v}, which is no soldier tier; the cell is cleared");
                Remove(i);
                continue;
            }

            SceneObject cell = board.socket[i];
            SceneObject soldier = world.Instantiate(_gm.soldiers[v], cell.Transform.Position + new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
            soldier.RequireComponent<Soldier>().currentSocket = i;
            _gm.Roster.Join(soldier);
            cell.RequireComponent<Socket>().filled = true;
        }
    }
}
