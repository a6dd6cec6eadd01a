using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Presentation.EffectParts;

/// <summary>
/// One piece of a spawned effect that plays itself out and then removes its object: it grows to a
/// peak and shrinks, shifts colour and glow, flies under a pull with drag, spins, or rides along
/// with a transform it only reads. Purely visual: no collider, no physics body, no game state.
/// </summary>
public sealed class FxMotion : Behaviour
{
    public float lifetime = 0.3f;

    /// <summary>Scale at birth, at the peak and at the end.</summary>
    public Vector3 startScale = Vector3.One;
    public Vector3 peakScale = Vector3.One;
    public Vector3 endScale = Vector3.One;

    /// <summary>Share of the life at which the peak scale is reached (eased out on the way up, in on the way down).</summary>
    public float peakAt = 0.3f;

    /// <summary>The piece's own material, whose colour and glow go from start to end over its life; null leaves the look alone.</summary>
    public Material? material;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public Color startEmission = Color.Black;
    public Color endEmission = Color.Black;

    /// <summary>World units per second, pulled down by <see cref="gravity"/> (units per second squared) and slowed by <see cref="drag"/> (share per second).</summary>
    public Vector3 velocity;
    public float gravity;
    public float drag;

    /// <summary>A piece that falls stops on this height.</summary>
    public float floorY = float.NegativeInfinity;

    /// <summary>Degrees per second about the piece's own axes.</summary>
    public Vector3 spin;

    /// <summary>Seconds the piece waits unseen before its life starts.</summary>
    public float delay;

    /// <summary>Rides at this transform's position (read only) while it lives.</summary>
    public Transform? follow;

    /// <summary>At the end the piece hides for its next use instead of removing its object (a pooled piece).</summary>
    public bool recycle;

    /// <summary>A material this piece made for itself to fade through; kept across its lives, as its object is renewed.</summary>
    public Material? ownMaterial;

    private float _age;

    public float Age => _age;

    /// <summary>A renewed piece: every setting as a new one has (its own material is kept for reuse).</summary>
    public void Rewind()
    {
        lifetime = 0.3f;
        startScale = Vector3.One;
        peakScale = Vector3.One;
        endScale = Vector3.One;
        peakAt = 0.3f;
        material = null;
        startColor = Color.White;
        endColor = Color.White;
        startEmission = Color.Black;
        endEmission = Color.Black;
        velocity = Vector3.Zero;
        gravity = 0f;
        drag = 0f;
        floorY = float.NegativeInfinity;
        spin = Vector3.Zero;
        delay = 0f;
        follow = null;
        recycle = false;
        _age = 0f;
    }

    /// <summary>Plays a pooled piece again from its first moment.</summary>
    public FxMotion Restart()
    {
        _age = 0f;
        SceneObject.SetActive(true);
        return Begin();
    }

    /// <summary>Shows the first moment at once, so the piece looks right in the frame it was made.</summary>
    public FxMotion Begin()
    {
        if (delay > 0f)
        {
            Transform.LocalScale = Vector3.Zero;
        }
        else
        {
            Apply(0f);
        }

        return this;
    }

    protected override void Update()
    {
        float dt = World.DeltaTime;
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f)
            {
                return;
            }

            dt = -delay;
            delay = 0f;
        }

        _age += dt;
        if (follow != null)
        {
            if (follow.SceneObject.IsAlive())
            {
                Transform.Position = follow.Position;
            }
            else
            {
                follow = null;
            }
        }
        else if (velocity != Vector3.Zero || gravity != 0f)
        {
            velocity.Y -= gravity * dt;
            if (drag > 0f)
            {
                velocity *= MathF.Max(0f, 1f - drag * dt);
            }

            Vector3 p = Transform.Position + velocity * dt;
            if (p.Y < floorY)
            {
                p.Y = floorY;
                velocity = new Vector3(velocity.X * 0.4f, 0f, velocity.Z * 0.4f);
                spin *= 0.5f;
            }

            Transform.Position = p;
        }

        if (spin != Vector3.Zero)
        {
            Transform.Rotate(spin * dt);
        }

        if (_age >= lifetime)
        {
            if (recycle)
            {
                follow = null;
                SceneObject.SetActive(false);
            }
            else
            {
                SceneObject.Destroy();
            }

            return;
        }

        Apply(_age / lifetime);
    }

    private void Apply(float t)
    {
        Vector3 scale;
        if (t < peakAt && peakAt > 0f)
        {
            float u = t / peakAt;
            u = 1f - (1f - u) * (1f - u) * (1f - u);
            scale = Vector3.Lerp(startScale, peakScale, u);
        }
        else
        {
            float u = peakAt >= 1f ? 1f : (t - peakAt) / (1f - peakAt);
            scale = Vector3.Lerp(peakScale, endScale, u * u);
        }

        Transform.LocalScale = scale;
        if (material != null)
        {
            material.Color = Color.Lerp(startColor, endColor, t);
            material.Emission = Color.Lerp(startEmission, endEmission, t);
        }
    }
}
