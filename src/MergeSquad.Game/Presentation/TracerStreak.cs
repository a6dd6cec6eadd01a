namespace MergeSquad.Game.Presentation;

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

    protected override void Start() => _start = Transform.Position;

    protected override void Update()
    {
        float length = Math.Clamp(Vector3.Distance(_start, Transform.Position), 0.02f, maxLength);
        streak.LocalScale = new Vector3(width, width, length);
        streak.LocalPosition = new Vector3(0f, 0f, -length * 0.5f);
        if (halo != null)
        {
            // An ellipsoid over the same stretch: its round ends taper the streak.
            halo.LocalScale = new Vector3(haloWidth, haloWidth, length);
            halo.LocalPosition = new Vector3(0f, 0f, -length * 0.5f);
        }
    }
}
