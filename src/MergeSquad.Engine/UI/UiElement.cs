namespace MergeSquad.Engine.UI;

/// <summary>Base of everything drawn or pressed on a canvas; it lays out through its object's <see cref="UI.RectTransform"/>.</summary>
public abstract class UiElement : Component
{
    private RectTransform? _rect;

    /// <summary>The object's layout box, added on first use if the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed)
            {
                _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            }

            return _rect;
        }
    }

    /// <summary>Takes pointer presses (and blocks what lies behind) where its box is.</summary>
    public bool RaycastTarget { get; set; } = true;

    public ScreenRect ScreenRect => RectTransform.GetScreenRect();

    /// <summary>The product of the alphas of every canvas group from here up.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1f;
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                CanvasGroup? g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g != null && g.IsActiveAndEnabled)
                {
                    a *= g.Alpha;
                }
            }

            return a;
        }
    }

    /// <summary>The nearest canvas at or above this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                Canvas? c = t.SceneObject.GetComponent<Canvas>();
                if (c != null)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>False when a canvas group above turns presses off for its part of the tree.</summary>
    internal bool GroupsAllow(bool interactableOnly)
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            CanvasGroup? g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.IsActiveAndEnabled && !(interactableOnly ? g.Interactable : g.BlocksRaycasts))
            {
                return false;
            }
        }

        return true;
    }

    internal override void OnEngineEnable() => _ = RectTransform;
}
