namespace MergeSquad.Engine.Physics;

/// <summary>Which of the 32 layers meet which in contacts: one bit mask per layer, kept symmetric.</summary>
internal sealed class LayerMatrix
{
    private readonly int[] _masks = new int[32];

    public LayerMatrix() => Array.Fill(_masks, ~0);

    /// <summary>The layers each layer meets; the trigger search reads them as they stand.</summary>
    public int[] Masks => _masks;

    public void Ignore(int layerA, int layerB, bool ignore)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            _masks[layerA] &= ~(1 << layerB);
            _masks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _masks[layerA] |= 1 << layerB;
            _masks[layerB] |= 1 << layerA;
        }
    }

    public bool Ignores(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return (_masks[layerA] & (1 << layerB)) == 0;
    }

    public bool Allows(Collider a, Collider b) => (_masks[a.SceneObject.Layer] & (1 << b.SceneObject.Layer)) != 0;

    private static void Check(int layer)
    {
        if (layer < 0 || layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers lie in 0..31.");
        }
    }
}
