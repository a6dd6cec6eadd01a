using MergeSquad.Engine.Animation.Clips;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Threading;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// The view test of a big crowd, worked out before the steps in chunks on several threads. A
/// step takes the answer worked out for it while nothing it depends on has changed since (its
/// model's chain of transforms, its culling radius, whether it poses less when small); else it
/// runs the test itself, in its turn, as it always did.
/// </summary>
public sealed partial class AnimationSystem
{
    /// <summary>Models a thread tests at a time.</summary>
    internal const int ViewChunk = 256;

    /// <summary>Fewer models than this are tested in their turn only (see <see cref="Navigation.AgentSeparation.ParallelFrom"/> for why so many).</summary>
    internal const int ViewParallelFrom = 6144;

    private readonly SharePacer _viewPacer = new();
    private readonly SharedParents _viewParents = new(_ => false);
    private ViewChunks? _viewChunks;

    // Per animator, from the chunks: whether tested, the answer, and what it depended on.
    private bool[] _viewed = new bool[16];
    private PoseLevel[] _levels = new PoseLevel[16];
    private long[] _rootVersions = new long[16];
    private float[] _viewRadii = new float[16];
    private bool[] _viewLess = new bool[16];
    private ViewVolume _view;

    /// <summary>Tests every model against the view ahead of the steps; false when the crowd is small or no camera looks.</summary>
    private bool TestViewsAhead(Camera? camera, in ViewVolume view, int count)
    {
        if (camera == null || !_world.Multithreaded || (count < ViewParallelFrom && !_world.ShareAlways))
        {
            return false;
        }

        if (_viewed.Length < count)
        {
            int size = Math.Max(count, _viewed.Length * 2);
            _viewed = new bool[size];
            _levels = new PoseLevel[size];
            _rootVersions = new long[size];
            _viewRadii = new float[size];
            _viewLess = new bool[size];
        }

        _view = view;
        _viewParents.Warm();
        ChunkRunner.Share(_world, _viewPacer, _viewChunks ??= new ViewChunks(this), count, ViewChunk, ViewParallelFrom);
        return true;
    }

    /// <summary>The answer worked out ahead for animator <paramref name="i"/> if it still holds; else the test, now.</summary>
    private PoseLevel LevelAt(int i, in ViewVolume view, in AnimatorPlayback play, bool ahead, long clockAhead)
    {
        if (ahead && _viewed[i])
        {
            // Nothing moved anywhere since, or nothing this model's test reads.
            if (play.CullingRadius == _viewRadii[i] && play.PoseLessWhenSmall == _viewLess[i]
                && (_world.TransformClock.Value == clockAhead || play.Root!.Version == _rootVersions[i]))
            {
                return _levels[i];
            }
        }
        else if (ahead && play.Root!.Parent is { } parent)
        {
            // Tested in turn for want of a warmed parent: warmed from the next frame on.
            _viewParents.Offer(parent);
        }

        return LevelInView(in view, in play);
    }

    private sealed class ViewChunks(AnimationSystem system) : IChunkWork
    {
        public void RunChunk(int start, int end)
        {
            AnimationSystem sys = system;
            Transform? held = null;
            for (int i = start; i < end; i++)
            {
                sys._viewed[i] = false;
                if (sys._owners[i] == null)
                {
                    continue;
                }

                ref AnimatorPlayback play = ref sys._playback[i];
                if (play.CullingMode == AnimatorCullingMode.AlwaysAnimate)
                {
                    continue;
                }

                Transform root = play.Root!;
                if (!sys._viewParents.Holds(root.Parent, ref held))
                {
                    continue;
                }

                // Reads the model's chain, filling only its own caches: its parents' were warmed.
                sys._rootVersions[i] = root.Version;
                sys._levels[i] = LevelInView(in sys._view, in play);
                sys._viewRadii[i] = play.CullingRadius;
                sys._viewLess[i] = play.PoseLessWhenSmall;
                sys._viewed[i] = true;
            }
        }
    }
}
