using System.Numerics;

namespace MergeSquad.Engine.Navigation;

/// <summary>
/// Everything an agent's step reads and writes: its settings, motion and route. While the agent
/// is enabled this lives in the navigation system's packed array, which the step walks in order;
/// a disabled agent keeps it itself.
/// </summary>
internal struct AgentState
{
    public NavMeshAgent Agent;
    public Transform Transform;
    public Vector3 Velocity;
    public float Speed;
    public float Acceleration;
    public float AngularSpeed;
    public float StoppingDistance;
    public float Radius;
    public bool AutoBraking;
    public bool UpdateRotation;
    public bool IsStopped;
    public bool HasPath;
    public bool NeedsPlacement;
    public NavMeshSurface? Surface;
    public int SurfaceBake;
    public GoalField? Field;
    public int FieldGen;
    public int GoalCell;
    public Vector3 GoalPoint;
    public int CornerCell;
    public int CornerFrom;
    public Vector3 Destination;

    public readonly bool Pushable => HasPath && Speed > 0f;

    public readonly bool FieldValid => Field != null && Field.Generation == FieldGen && Field.Goal == GoalCell;
}
