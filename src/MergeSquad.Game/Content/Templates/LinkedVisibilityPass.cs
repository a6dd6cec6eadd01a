using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Content.Templates;

/// <summary>
/// One pass per world over every <see cref="LinkedVisibility"/>, where each once had an after-update
/// call of its own: bodies and their last state sit here in arrays by slot, walked in order, and a
/// frame in which no component of the world was enabled or disabled is passed over at once (most
/// frames of a fight: a crowd is shown once).
/// </summary>
internal sealed class LinkedVisibilityPass
{
    private readonly World _world;
    private LinkedVisibility?[] _links = new LinkedVisibility?[64];
    private Renderer[] _sources = new Renderer[64];
    private sbyte[] _shown = new sbyte[64];
    private int _count;
    private int _gone;

    // The world's count of enabled flags changed as of the last walk, and whether one that joined since waits for its first look.
    private long _seen = -1;
    private bool _newcomers;

    private LinkedVisibilityPass(World world) => _world = world;

    /// <summary>Links looked after now.</summary>
    public int Count => _count - _gone;

    public static LinkedVisibilityPass Of(World world)
    {
        LinkedVisibilityPass? pass = world.GetService<LinkedVisibilityPass>();
        if (pass == null)
        {
            pass = new LinkedVisibilityPass(world);
            world.SetService(pass);
            world.AddAfterUpdatePass(pass.Run);
        }

        return pass;
    }

    public void Join(LinkedVisibility link)
    {
        if (_count == _links.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _links, size);
            Array.Resize(ref _sources, size);
            Array.Resize(ref _shown, size);
        }

        int slot = _count++;
        _links[slot] = link;
        _sources[slot] = link.source;
        _shown[slot] = link.Shown;
        link.Slot = slot;
        _newcomers = true;
    }

    /// <summary>The link is no longer looked at (disabled, hidden or destroyed); its last state stays with it.</summary>
    public void Leave(LinkedVisibility link)
    {
        int slot = link.Slot;
        link.Slot = -1;
        link.Shown = _shown[slot];
        _links[slot] = null;
        _gone++;
    }

    public void Follow(int slot, Renderer source) => _sources[slot] = source;

    private void Run()
    {
        // Close up once a good share is gone, keeping the order.
        if (_gone > 16 && _gone * 4 > _count)
        {
            CloseUp();
        }

        long changes = _world.EnabledChanges;
        if (changes == _seen && !_newcomers)
        {
            return;
        }

        // Taken before the walk: what the walk itself enables is looked at once more next frame.
        _seen = changes;
        _newcomers = false;
        int count = _count;
        LinkedVisibility?[] links = _links;
        Renderer[] sources = _sources;
        sbyte[] shown = _shown;
        for (int i = 0; i < count; i++)
        {
            if (i + SourceLead < count)
            {
                CacheHint.Prefetch(sources[i + SourceLead]);
            }

            LinkedVisibility? link = links[i];
            if (link == null)
            {
                continue;
            }

            sbyte now = sources[i].Enabled ? (sbyte)1 : (sbyte)0;
            if (now == shown[i])
            {
                continue;
            }

            shown[i] = now;
            link.Show(now == 1);
        }
    }

    private void CloseUp()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            LinkedVisibility? link = _links[i];
            if (link == null)
            {
                continue;
            }

            if (kept != i)
            {
                _links[kept] = link;
                _sources[kept] = _sources[i];
                _shown[kept] = _shown[i];
                link.Slot = kept;
            }

            kept++;
        }

        Array.Clear(_links, kept, _count - kept);
        Array.Clear(_sources, kept, _count - kept);
        _count = kept;
        _gone = 0;
    }

    private const int SourceLead = 16;
}
