using MergeSquad.Engine.Animation.Clips;
using MergeSquad.Engine.Threading;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// Writing the frame's poses: each writes only its own model's parts and reads no world values,
/// so a big crowd's are written in chunks on several threads, each chunk with poses of its own
/// to fill, and the parts end up as one pass in order would leave them.
/// </summary>
public sealed partial class AnimationSystem : IChunkWork
{
    /// <summary>Poses a thread takes at a time.</summary>
    internal const int PoseChunk = 128;

    /// <summary>Fewer poses than this are written on one thread (see <see cref="Navigation.AgentSeparation.ParallelFrom"/> for why so many).</summary>
    internal const int PoseParallelFrom = 6144;

    private readonly SharePacer _posePacer = new();
    private PoseJob[] _jobs = new PoseJob[16];
    private int _jobCount;

    // Set when a queued pose's parts may also be another animator's (nested models), or are not
    // bound yet: then the poses are written in order on this thread, so the later one wins as it always has.
    private bool _jobsOverlap;

    // Two poses per chunk (the playing clip, the one faded out of), filled one model after another.
    private AnimationPose[] _fills = Array.Empty<AnimationPose>();

    internal void QueuePose(in PoseJob job)
    {
        if (_jobCount == _jobs.Length)
        {
            Array.Resize(ref _jobs, _jobCount * 2);
        }

        _jobs[_jobCount++] = job;
        _jobsOverlap |= job.Bindings.MayOverlap || job.Bindings.Fresh;
    }

    /// <summary>Writes every pose asked for so far, in one pass whose transforms share a stamp.</summary>
    internal void FlushPoses()
    {
        int n = _jobCount;
        if (n == 0)
        {
            return;
        }

        int chunks = (n + PoseChunk - 1) / PoseChunk;
        if (_fills.Length < chunks * 2)
        {
            int old = _fills.Length;
            Array.Resize(ref _fills, chunks * 2);
            for (int i = old; i < _fills.Length; i++)
            {
                _fills[i] = new AnimationPose();
            }
        }

        TransformClock clock = _world.TransformClock;
        clock.BeginPass();
        try
        {
            if (_jobsOverlap)
            {
                RunChunk(0, n);
            }
            else
            {
                ChunkRunner.Share(_world, _posePacer, this, n, PoseChunk, PoseParallelFrom);
            }
        }
        finally
        {
            clock.EndPass();
            Array.Clear(_jobs, 0, n);
            _jobCount = 0;
            _jobsOverlap = false;
        }
    }

    /// <summary>Writes poses [start, end) with this chunk's own fills.</summary>
    public void RunChunk(int start, int end)
    {
        int chunk = start / PoseChunk;
        AnimationPose current = _fills[chunk * 2];
        AnimationPose fade = _fills[chunk * 2 + 1];
        PoseJob[] jobs = _jobs;
        for (int i = start; i < end; i++)
        {
            AnimatorStep.Write(in jobs[i], current, fade);
        }
    }
}
