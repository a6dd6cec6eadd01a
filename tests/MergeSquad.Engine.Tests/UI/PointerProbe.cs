/*
 * Notes each pointer call that reaches its object in one list per kind, in order of arrival, so
 * tests can check who received a gesture and where.
 */
using MergeSquad.Engine.UI;
using System.Numerics;

namespace MergeSquad.Engine.Tests.UI;

/// <summary>Records the pointer calls its object receives.</summary>
internal sealed class PointerProbe : Component
{
    public List<Vector2> Downs { get; } = new();

    public List<Vector2> Drags { get; } = new();

    public List<Vector2> Ups { get; } = new();

    public List<Vector2> PressPositions { get; } = new();

    protected internal override void OnPointerDown(PointerEvent e) => Downs.Add(e.Position);

    protected internal override void OnPointerDrag(PointerEvent e) => Drags.Add(e.Position);

    protected internal override void OnPointerUp(PointerEvent e)
    {
        Ups.Add(e.Position);
        // Added together with the release position, so equal indexes in both lists belong to the
        // same release.
        PressPositions.Add(e.PressPosition);
    }
}
