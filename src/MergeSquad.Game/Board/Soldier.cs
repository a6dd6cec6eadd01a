using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Board;

/// <summary>
/// One unit of the squad: its tier and health, the drag over the board, the drop that merges,
/// moves or returns it, and its death.
/// </summary>
public sealed class Soldier : Behaviour
{
    public int layer;
    public int soldierLayer;
    public int socketLayer;
    public bool dragged;
    public bool notFighting = true;
    public Animator? animator;
    public SoldierType soldierType;
    public Vector3 pos;
    public int currentSocket;
    public int health;
    public Template dieParticle = null!;
    public Template bloodExplosion = null!;
    public Material green = null!;
    public Material blue = null!;
    public Material grey = null!;
    public SceneObject soldierLevelText = null!;
    public Template mergeParticle = null!;
    public GameManager gm = null!;

    private readonly List<Collider> _cells = new();
    private readonly List<Collider> _others = new();

    /// <summary>The last move this soldier started; a newer one replaces it, or the two would fight over the place.</summary>
    private Tween? _move;

    protected override void Awake()
    {
        animator = SceneObject.GetComponentInChildren<Animator>(true);
        gm = GameManager.Of(World)!;
    }

    protected override void Update()
    {
        if (!dragged || !notFighting)
        {
            return;
        }

        Camera? camera = World.Rendering.MainCamera;
        if (camera == null)
        {
            return;
        }

        Ray ray = camera.ScreenPointToRay(World.Input.PointerPosition);
        int under = BoardPicking.CellUnder(gm, ray, this);
        if (under >= 0)
        {
            // Over any drawn part of a soldier or a cell: held where a ray to that cell's middle
            // would put it, so the drop lands there and never on a neighbour behind or beside it.
            Transform.Position = Cell(under).Transform.Position + new Vector3(0f, 0.05f, 0.02f);
        }
        else if (World.Physics.Raycast(ray, out RaycastHit hit, 100f, layer))
        {
            Transform.Position = hit.Point + new Vector3(0f, 0.05f, 0.02f);
        }
    }

    protected override void OnPointerDown(PointerEvent e)
    {
        if (!notFighting)
        {
            return;
        }

        animator?.SetTrigger("Fly");
        // Caught on its way home: it is in the hand now, and follows the pointer, not the glide.
        _move?.Kill();
        pos = Transform.Position;
        SceneObject.Layer = Layers.Default;
        MergeSockets board = gm.sockets.SceneObject.RequireComponent<MergeSockets>();
        foreach (SceneObject cell in board.socket)
        {
            Socket s = cell.RequireComponent<Socket>();
            if (!s.filled)
            {
                s.meshRenderer.Material = blue;
            }
        }

        foreach (SceneObject other in gm.currentSoldiersInGame)
        {
            Soldier? so = other.IsAlive() ? other.GetComponent<Soldier>() : null;
            if (so != null && so.soldierType == soldierType)
            {
                board.socket[so.currentSocket].RequireComponent<Socket>().meshRenderer.Material = green;
            }
        }

        board.socket[currentSocket].RequireComponent<Socket>().meshRenderer.Material = grey;
    }

    protected override void OnPointerDrag(PointerEvent e)
    {
        if (notFighting)
        {
            dragged = true;
        }
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        if (!notFighting)
        {
            return;
        }

        if (gm.finger.IsAlive() && gm.finger.ActiveInHierarchy)
        {
            gm.finger.SetActive(false);
            gm.fightButton.SetActive(true);
            gm.fightButtonTutorial.SceneObject.SetActive(true);
            gm.fightButtonTutorial.FightTutorialStart();
        }

        dragged = false;
        animator?.SetTrigger("Motion");
        MergeController();
        MergeSockets board = gm.sockets.SceneObject.RequireComponent<MergeSockets>();
        foreach (SceneObject cell in board.socket)
        {
            cell.RequireComponent<Socket>().meshRenderer.Material = grey;
        }
    }

    /// <summary>Resolves a drop: merge with a soldier of the same tier, move to a free cell, or glide back.</summary>
    public void MergeController()
    {
        Vector3 centre = Transform.Position + new Vector3(0f, 0.5f, 0f);
        _cells.Clear();
        World.Physics.OverlapSphere(centre, 0.5f, socketLayer, _cells);
        if (_cells.Count == 0)
        {
            SceneObject.Layer = Layers.Soldier;
            GlideBack();
            return;
        }

        _others.Clear();
        World.Physics.OverlapSphere(centre, 0.5f, soldierLayer, _others);
        SceneObject.Layer = Layers.Soldier;
        if (_others.Count == 0)
        {
            SceneObject cell = CellUnder(Transform.Position);
            int index = cell.Transform.SiblingIndex;
            if (SoldierLookup.IsClaimed(gm, index, this))
            {
                // The drop reached the edge of a cell without touching the soldier standing there: not a free cell.
                GlideBack();
                return;
            }

            MoveTo(StandingPoint(cell), 0f);
            gm.RemoveSocket(currentSocket);
            gm.SaveSocket(index, (int)soldierType);
            currentSocket = index;
            return;
        }

        Soldier? other = _others[0].SceneObject.GetComponentInParentSoldier();
        int next = (int)soldierType + 1;
        if (other == null || other.soldierType != soldierType || next >= gm.soldiers.Count)
        {
            // Another tier, or two of the top tier: nothing to merge into.
            GlideBack();
            return;
        }

        // Near a row or column line the first cell the drop touches can be a neighbour; the merged
        // soldier belongs where it is stored, on the other soldier's cell.
        SceneObject target = Cell(other.currentSocket);
        gm.mergeAudio.Play();
        SceneObject effect = World.Instantiate(mergeParticle, target.Transform.Position, Quaternion.Identity);
        effect.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        SceneObject merged = World.Instantiate(gm.soldiers[next], StandingPoint(target), Quaternion.Identity);
        ShakeSoldierScale(merged.Transform);
        gm.RemoveSocket(currentSocket);
        gm.SaveSocket(other.currentSocket, next);
        merged.RequireComponent<Soldier>().currentSocket = other.currentSocket;
        gm.Roster.Merge(merged, other.SceneObject, SceneObject);
        other.SceneObject.Destroy();
        SceneObject.Destroy();
        gm.Feedback.RaiseMerged(merged, merged.Transform.Position, (SoldierType)next);
    }

    public void ShakeSoldierScale(Transform newSoldier)
    {
        newSoldier.TweenScale(new Vector3(1.5f, 1f, 1.5f), 0.12f)
            .SetEase(Ease.OutCubic)
            .OnComplete(() => newSoldier.TweenScale(Vector3.One, 0.12f).SetEase(Ease.InCubic));
    }

    /// <summary>
    /// Back to the cell the soldier is stored on. That is where it was picked up, unless it was
    /// caught while still gliding home: then the place of the press is somewhere between cells.
    /// </summary>
    private void GlideBack() => MoveTo(StandingPoint(Cell(currentSocket)), 0.5f);

    private void MoveTo(Vector3 to, float duration)
    {
        _move?.Kill();
        _move = Transform.TweenMove(to, duration);
    }

    /// <summary>
    /// Of the cells the drop touches, the one whose middle is nearest (the earlier on a tie). Near a
    /// row or column line the query also finds a neighbour, and it may come first.
    /// </summary>
    private SceneObject CellUnder(Vector3 at)
    {
        SceneObject best = _cells[0].SceneObject;
        float bestDistance = float.PositiveInfinity;
        foreach (Collider c in _cells)
        {
            Vector3 d = c.SceneObject.Transform.Position - at;
            float flat = d.X * d.X + d.Z * d.Z;
            if (flat < bestDistance)
            {
                bestDistance = flat;
                best = c.SceneObject;
            }
        }

        return best;
    }

    private SceneObject Cell(int index) => gm.sockets.SceneObject.RequireComponent<MergeSockets>().socket[index];

    private static Vector3 StandingPoint(SceneObject cell) => cell.Transform.Position + new Vector3(0f, 0.1f, 0f);

    public void SoldierDie()
    {
        Vector3 p = Transform.Position;
        gm.Feedback.RaiseSoldierDied(this, p);
        World.Instantiate(dieParticle, p, Quaternion.Identity);
        World.Instantiate(bloodExplosion, p - new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
        gm.Roster.Fall(SceneObject);

        SceneObject.Destroy();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "TntExplosion" || !SceneObject.IsAlive() || SceneObject.IsDestroyPending)
        {
            return;
        }

        SoldierDie();
        if (gm.Roster.CountLiving() == 0)
        {
            gm.DefeatSequence();
        }
    }
}
