using System.Numerics;

namespace MergeSquad.Engine.UI;

/// <summary>Shorthands for building UI trees in code.</summary>
public static class UiObjects
{
    /// <summary>A root object with a canvas (and its full-screen box).</summary>
    public static Canvas CreateCanvas(this World world, string name, int sortOrder = 0)
    {
        SceneObject obj = world.CreateObject(name);
        obj.AddComponent<RectTransform>();
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A UI object under <paramref name="parent"/>, its pivot <paramref name="position"/> reference units from the anchor point.</summary>
    public static RectTransform CreateUiObject(this World world, string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        SceneObject obj = world.CreateObject(name, parent);
        RectTransform rt = obj.AddComponent<RectTransform>();
        rt.SetAnchor(anchor ?? new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>The component of the type on the object, added if it has none.</summary>
    public static T GetOrAdd<T>(this SceneObject obj)
        where T : Component, new() => obj.GetComponent<T>() ?? obj.AddComponent<T>();
}
