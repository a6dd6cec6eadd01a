namespace MergeSquad.Engine.Rendering;

/// <summary>Chooses a camera's lens for the window's shape and the camera's field of view, each time it is asked.</summary>
public interface ICameraFraming
{
    CameraLens LensFor(float aspect, float fieldOfView);
}
