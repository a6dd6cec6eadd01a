namespace MergeSquad.Engine.Physics;

/// <summary>A trigger contact: <see cref="A"/> is the collider created first.</summary>
internal struct ColliderPair
{
    public Collider A;
    public Collider B;
    public PairKey Key;
    public bool Live;

    public ColliderPair(Collider a, Collider b)
    {
        if (a.Serial > b.Serial)
        {
            (a, b) = (b, a);
        }

        A = a;
        B = b;
        Key = new PairKey(a.Serial, b.Serial);
        Live = true;
    }
}
