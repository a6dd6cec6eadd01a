using MergeSquad.Engine.UI;
using System.Numerics;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Engine.Tests.UI;

/// <summary>A headless world with a window size and helpers to put UI on it.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 540, int height = 960)
    {
        World = new World();
        World.Screen.Width = width;
        World.Screen.Height = height;
        Runner = new HeadlessRunner(World);
    }

    public World World { get; }

    public HeadlessRunner Runner { get; }

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0) => World.CreateCanvas(name, sortOrder);

    public RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size) =>
        World.CreateUiObject(name, parent, position, size);

    /// <summary>A button with a background image, <paramref name="size"/> reference units, centred at <paramref name="position"/> from the parent's centre.</summary>
    public Button Button(string name, Transform parent, Vector2 position, Vector2 size, List<string>? clicks = null)
    {
        RectTransform rt = Element(name, parent, position, size);
        rt.SceneObject.AddComponent<Image>();
        Button b = rt.SceneObject.AddComponent<Button>();
        if (clicks != null)
        {
            b.OnClick.Add(() => clicks.Add(name));
        }

        return b;
    }
}
