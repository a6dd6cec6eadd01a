namespace MergeSquad.Engine.Rendering;

/// <summary>
/// How a camera's picture is framed on the screen beyond its field of view: <see cref="Zoom"/>
/// magnifies the picture about its centre (2 shows half the angle each way), and the shift moves
/// the picture's centre on the screen, in shares of the half screen (0.5 puts the view axis a
/// quarter of the screen right of the middle). The camera's position, turn and field of view
/// stay as they are; projection, world-to-screen and picking all see the same lens.
/// </summary>
public readonly record struct CameraLens(float Zoom, float ShiftX, float ShiftY)
{
    public static readonly CameraLens Plain = new(1f, 0f, 0f);
}
