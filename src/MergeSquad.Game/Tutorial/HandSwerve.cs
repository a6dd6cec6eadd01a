using MergeSquad.Engine.UI;

namespace MergeSquad.Game.Tutorial;

/// <summary>A hand that swerves along a figure-eight below the middle of the screen: the joystick hint.</summary>
public sealed class HandSwerve : Behaviour
{
    public RectTransform rect = null!;
    public float speed = 2f;
    public float size = 200f;
    public float halfHeight;
    public float halfWidth;
    public float tX;
    public float tY;
    public float t;

    protected override void OnEnable()
    {
        rect = SceneObject.RequireComponent<RectTransform>();
        halfHeight = World.Screen.Height / 2;
        halfWidth = World.Screen.Width / 2;
    }

    protected override void Update()
    {
        t += World.DeltaTime * speed;
        Place();
    }

    /// <summary>Puts the hand where the curve is at the current parameter.</summary>
    public void Place()
    {
        float k = 2f / (3f - MathF.Cos(2f * t));
        tX = k * MathF.Cos(t) * size + halfWidth;
        tY = halfHeight + size * (k * MathF.Sin(2f * t) * 0.5f);
        rect.Position = new Vector2(tX, tY - 330f);
    }
}
