namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// Remembers where and when the last few blasts went off, so a chain of them (explosive enemies
/// setting each other off) shows one full blast and lighter echoes instead of a white-out. Kept
/// as a service of the world; it holds only times and places.
/// </summary>
public sealed class BlastCrowd
{
    private const int Kept = 16;

    private readonly (double Time, Vector3 Place, float Radius)[] _recent = new (double, Vector3, float)[Kept];
    private int _next;

    public static BlastCrowd Of(World w)
    {
        BlastCrowd? crowd = w.GetService<BlastCrowd>();
        if (crowd == null)
        {
            crowd = new BlastCrowd();
            w.SetService(crowd);
        }

        return crowd;
    }

    /// <summary>Records a blast; true when another one went off close by a moment ago, so this one should only echo it.</summary>
    public bool Echoes(double time, Vector3 place, float radius)
    {
        bool echo = false;
        foreach ((double t, Vector3 p, float r) in _recent)
        {
            if (r > 0f && time - t >= 0 && time - t < 0.3 && Vector3.Distance(p, place) < 0.8f * MathF.Max(r, radius))
            {
                echo = true;
                break;
            }
        }

        _recent[_next] = (time, place, radius);
        _next = (_next + 1) % Kept;
        return echo;
    }
}
