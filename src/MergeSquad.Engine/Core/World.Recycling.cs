namespace MergeSquad.Engine;

/// <summary>
/// Copies of recycled templates: parked whole at their removal, and handed out again by the next
/// copy of the same template as if freshly built (see <see cref="RecycledCopy"/>). A shot or an
/// effect made many times a second then costs no new objects once the first few exist.
/// </summary>
public sealed partial class World
{
    private readonly Dictionary<Template, Stack<RecycledCopy>> _parked = new();

    /// <summary>Parked copies of the template waiting for reuse (tests and figures).</summary>
    public int ParkedCount(Template template) => _parked.TryGetValue(template, out Stack<RecycledCopy>? s) ? s.Count : 0;

    /// <summary>Runs the template's recipe, or renews a parked copy of it; inside a construction scope.</summary>
    private SceneObject BuildCopy(Template template)
    {
        if (!template.IsRecycled)
        {
            return template.Build(this);
        }

        if (_parked.TryGetValue(template, out Stack<RecycledCopy>? parked))
        {
            while (parked.Count > 0)
            {
                RecycledCopy copy = parked.Pop();

                // Something reached a parked copy (a part added or moved): it is left to the collector.
                if (!copy.IsIntact())
                {
                    continue;
                }

                copy.Renew(this, _pendingAwake);
                _roots.Add(copy.Root);
                template.Reset(copy.Root);
                return copy.Root;
            }
        }

        long firstId = _nextObjectId + 1;
        int firstComponent = _pendingAwake.Count;
        SceneObject root = template.Build(this);
        root.Recycled = RecycledCopy.Capture(template, root, firstId, _nextObjectId, _pendingAwake, firstComponent);
        return root;
    }

    /// <summary>At the end of the frame: a recycled copy still as built is parked rather than let go.</summary>
    private bool TryPark(SceneObject obj)
    {
        if (obj.Recycled is not { } copy || copy.Root != obj || !copy.IsIntact())
        {
            return false;
        }

        DestroyNow(obj, keepTree: true);
        if (!_parked.TryGetValue(copy.Template, out Stack<RecycledCopy>? parked))
        {
            parked = new Stack<RecycledCopy>();
            _parked.Add(copy.Template, parked);
        }

        parked.Push(copy);
        return true;
    }
}
