namespace MergeSquad.Game.Presentation.EffectParts;

/// <summary>
/// The glowing streak behind a bullet: it trails from the bullet back along its path, growing with
/// the way flown up to its full length, so it never pokes back through the gun. A soft, wider halo
/// around it follows the same length so the shot reads from the fight camera's distance. It only
/// reads the bullet's position and sizes its own visual children.
/// </summary>
public sealed class TracerStreak : Behaviour
{
    public Transform streak = null!;
    public Transform? halo;
    public float maxLength = 1.1f;
    public float width = 0.06f;
    public float haloWidth = 0.3f;

    private Vector3 _start;
    private Vector3? _aim;

    protected override void Start() => _start = Transform.Position;

    /// <summary>A renewed shot starts with no line drawn and no aim, as a new one does.</summary>
    public void Rewind()
    {
        _start = default;
        _aim = null;
    }

    /// <summary>Draws the streak along the line from the gun to what it shoots at; the shot itself flies as it always does.</summary>
    public void AimAt(Vector3 from, Vector3 target)
    {
        Vector3 d = target - from;
        d.Y = MathF.Max(d.Y, -0.2f * d.Length());
        _aim = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : null;
    }

    protected override void Update()
    {
        float length = Math.Clamp(Vector3.Distance(_start, Transform.Position), 0.02f, maxLength);
        Place(streak, width, length);
        if (halo != null)
        {
            // An ellipsoid over the same stretch: its round ends taper the streak.
            Place(halo, haloWidth, length);
        }
    }

    private void Place(Transform part, float w, float length)
    {
        part.LocalScale = new Vector3(w, w, length);
        if (_aim is { } dir)
        {
            part.Rotation = MathUtil.LookRotation(dir);
            part.Position = Transform.Position - dir * (length * 0.5f);
            return;
        }

        part.LocalPosition = new Vector3(0f, 0f, -length * 0.5f);
    }
}
