namespace MergeSquad.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D picture. Canvases draw in <see cref="SortOrder"/>
/// (higher on top; equal orders in the order they appeared). A canvas below another canvas in
/// the hierarchy draws as a canvas of its own, by its own order.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder != value)
            {
                _sortOrder = value;
                if (IsActiveAndEnabled)
                {
                    World.Ui.MarkOrderDirty();
                }
            }
        }
    }

    internal long Sequence { get; set; }

    internal override void OnEngineEnable() => World.Ui.Register(this);

    internal override void OnEngineDisable() => World.Ui.Unregister(this);
}
