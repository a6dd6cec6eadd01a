using System.Numerics;
using MergeSquad.Engine.Threading;

namespace MergeSquad.Engine.Navigation;

/// <summary>The agents' per-frame passes that a big crowd shares out in chunks over several threads.</summary>
public sealed partial class NavigationSystem
{
    private readonly PlanChunks _plan;
    private readonly MoveChunks _move;
    private readonly SharePacer _planPacer = new();
    private readonly SharePacer _movePacer = new();

    // Per agent, from the chunked plan to the ordered pass after it: left for that pass; the
    // route field the chunk read, its generation and wipes then, and what the chunk changed
    // (velocity, corner), as it was, in case an earlier agent's route changed that field.
    private bool[] _deferred = new bool[16];
    private GoalField?[] _fields = new GoalField?[16];
    private int[] _fieldGens = new int[16];
    private int[] _fieldWipes = new int[16];
    private Vector3[] _velocities = new Vector3[16];
    private int[] _cornerCells = new int[16];
    private int[] _cornerFroms = new int[16];

    // Whether the chunk worked out a corner its field is to remember; and each chunk's scratch for that.
    private bool[] _remember = new bool[16];
    private int[][] _scratch = Array.Empty<int[]>();
    private float _planDt;

    // The parents the crowd hangs under, warmed before each pass; and set by a chunk that met an
    // agent under another parent.
    private readonly SharedParents _parents = new(t => t.SceneObject.GetComponent<NavMeshAgent>() is { SystemIndex: >= 0 });
    private int _anyUnheld;

    /// <summary>Frames that shared an agents' pass other than the keeping apart (planning or moving) with helper threads.</summary>
    public long SharedSteps { get; private set; }

    private void Grow(int n)
    {
        if (_deferred.Length < n)
        {
            int size = Math.Max(n, _deferred.Length * 2);
            _deferred = new bool[size];
            _fields = new GoalField?[size];
            _fieldGens = new int[size];
            _fieldWipes = new int[size];
            _velocities = new Vector3[size];
            _cornerCells = new int[size];
            _cornerFroms = new int[size];
            _remember = new bool[size];
        }

        ChunkLists.Grow(ref _scratch, (n + AgentSeparation.ChunkSize - 1) / AgentSeparation.ChunkSize, 64);
    }

    private void Share(IChunkWork work, int n, SharePacer pacer)
    {
        if (ChunkRunner.Share(_world, pacer, work, n, AgentSeparation.ChunkSize, AgentSeparation.ParallelFrom))
        {
            SharedSteps++;
        }
    }

    /// <summary>
    /// Where each agent stands and the step it wants, for agents whose route needs nothing
    /// shared this frame; the others are marked for the ordered pass.
    /// </summary>
    private sealed class PlanChunks(NavigationSystem system) : IChunkWork
    {
        public void RunChunk(int start, int end)
        {
            NavigationSystem sys = system;
            AgentState[] states = sys._states;
            Vector3[] positions = sys._positions;
            Vector3[] steps = sys._steps;
            bool[] deferred = sys._deferred;
            float[] radii = sys._separation.RadiusArray;
            bool[] pushable = sys._separation.PushableArray;
            float dt = sys._planDt;
            SharedParents parents = sys._parents;
            ref int[] scratch = ref sys._scratch[start / AgentSeparation.ChunkSize];
            Transform? held = null;
            bool unheld = false;
            for (int i = start; i < end; i++)
            {
                ref AgentState a = ref states[i];
                Transform t = a.Transform;
                sys._fields[i] = null;
                if (!parents.Holds(t.Parent, ref held))
                {
                    unheld = true;
                    deferred[i] = true;
                    continue;
                }

                if (a.NeedsPlacement)
                {
                    deferred[i] = true;
                    continue;
                }

                // Fills only this agent's own caches: its parent's were warmed before the pass.
                Vector3 p = t.Position;
                positions[i] = p;
                int cornerCell = a.CornerCell, cornerFrom = a.CornerFrom;
                if (!NavMeshAgent.TryRouteAlone(ref a, p, ref scratch, out sys._remember[i]))
                {
                    deferred[i] = true;
                    continue;
                }

                deferred[i] = false;
                if (a.Speed > 0f && a.HasPath)
                {
                    GoalField field = a.Field!;
                    sys._fields[i] = field;
                    sys._fieldGens[i] = a.FieldGen;
                    sys._fieldWipes[i] = field.Wipes;
                }

                sys._cornerCells[i] = cornerCell;
                sys._cornerFroms[i] = cornerFrom;
                sys._velocities[i] = a.Velocity;
                steps[i] = NavMeshAgent.PlanMotion(ref a, p, dt);
                radii[i] = a.Radius;
                pushable[i] = a.Pushable;
            }

            if (unheld)
            {
                Volatile.Write(ref sys._anyUnheld, 1);
            }
        }
    }

    /// <summary>
    /// Each agent's step and push, held on walkable cells, and its turn toward its motion: each
    /// writes only its own transform, and after moving reads only its world rotation, which the move leaves as it was.
    /// </summary>
    private sealed class MoveChunks(NavigationSystem system) : IChunkWork
    {
        public void RunChunk(int start, int end)
        {
            NavigationSystem sys = system;
            AgentState[] states = sys._states;
            Vector3[] positions = sys._positions;
            Vector3[] steps = sys._steps;
            Vector3[] pushes = sys._pushes;
            float dt = sys._planDt;
            for (int i = start; i < end; i++)
            {
                ref AgentState a = ref states[i];
                Vector3 move = steps[i] + pushes[i];
                if (move.X != 0f || move.Z != 0f)
                {
                    Vector3 from = positions[i];
                    Vector3 to = new(from.X + move.X, from.Y, from.Z + move.Z);
                    NavGrid? grid = a.Surface?.Grid;
                    if (grid != null)
                    {
                        to = KeepOnWalkable(grid, from, to);
                    }

                    if (to != from)
                    {
                        a.Transform.Position = to;
                    }
                }

                NavMeshAgent.TurnTowardMotion(ref a, dt);
            }
        }
    }
}
