using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Content.Templates;

/// <summary>
/// Shows an enemy's limbs only while its body renderer is shown, so the whole enemy stays
/// hidden during the merge phase and appears at once at the fight. Looked at after the
/// after-update calls by its world's <see cref="LinkedVisibilityPass"/>, from its start on,
/// while it is enabled.
/// </summary>
public sealed class LinkedVisibility : Behaviour
{
    private Renderer _source = null!;
    private LinkedVisibilityPass? _pass;
    private bool _started;

    public Renderer source
    {
        get => _source;
        set
        {
            _source = value;
            if (Slot >= 0)
            {
                _pass!.Follow(Slot, value);
            }
        }
    }

    public List<Renderer> followers = new();

    /// <summary>
    /// The body's state as last followed: -1 unknown until the first look (the body may be shown
    /// before it: the stress fight reveals its crowd at once, and the parts must follow whichever
    /// way it went), else 0 hidden, 1 shown. The pass holds it while it looks after this one.
    /// </summary>
    internal sbyte Shown { get; set; } = -1;

    /// <summary>Where the pass keeps this one; -1 while it is not looked at.</summary>
    internal int Slot { get; set; } = -1;

    protected override void Start()
    {
        _started = true;
        Join();
    }

    protected override void OnEnable()
    {
        // The first enabling comes before the start, which joins.
        if (_started)
        {
            Join();
        }
    }

    protected override void OnDisable()
    {
        if (Slot >= 0)
        {
            _pass!.Leave(this);
        }
    }

    internal void Show(bool shown)
    {
        foreach (Renderer r in followers)
        {
            r.Enabled = shown;
        }
    }

    private void Join()
    {
        _pass ??= LinkedVisibilityPass.Of(World);
        _pass.Join(this);
    }
}
