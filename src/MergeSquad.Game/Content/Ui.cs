/*
 * Builds panels, labels and buttons as UI objects under a given parent. Panel and Text each create
 * one object, add its component and return it for further changes. Button composes them: its own
 * object carries the click handling, while two panels and a label beneath it form the look.
 */
using MergeSquad.Engine.UI;

namespace MergeSquad.Game.Content;

/// <summary>Builders for the level screen's UI pieces.</summary>
public static class Ui
{
    public static RectTransform Panel(World w, string name, Transform parent, Vector2 pos, Vector2 size, Vector2 anchor, Color colour, ImageShape shape = ImageShape.RoundedRectangle, bool raycast = false)
    {
        RectTransform rt = w.CreateUiObject(name, parent, pos, size, anchor);
        Image img = rt.SceneObject.AddComponent<Image>();
        img.Color = colour;
        img.Shape = shape;
        // A quarter of the shorter side, so a 200 by 80 panel gets a radius of 20.
        img.CornerRadius = MathF.Min(size.X, size.Y) * 0.25f;
        img.RaycastTarget = raycast;
        return rt;
    }

    public static Label Text(World w, string name, Transform parent, Vector2 pos, Vector2 size, string text, float fontSize, Color colour, Vector2? anchor = null)
    {
        RectTransform rt = w.CreateUiObject(name, parent, pos, size, anchor);
        Label l = rt.SceneObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = colour;
        // Labels take no raycasts, so a caption does not catch the pointer itself.
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>A big rounded button with a caption; the caption's label is returned through <paramref name="caption"/>.</summary>
    public static Button Button(World w, string name, Transform parent, Vector2 pos, Vector2 size, Vector2 anchor, Color colour, string text, float fontSize, out Label caption, Action? onClick = null)
    {
        RectTransform rt = w.CreateUiObject(name, parent, pos, size, anchor);
        Button b = rt.SceneObject.AddComponent<Button>();
        // A darker lip under the face gives the button depth.
        Panel(w, "Lip", rt.Transform, new Vector2(0f, -12f), size, new Vector2(0.5f, 0.5f), Color.Lerp(colour, Color.Black, 0.35f) with { A = 1f });
        Panel(w, "Face", rt.Transform, Vector2.Zero, size, new Vector2(0.5f, 0.5f), colour);
        caption = Text(w, "Caption", rt.Transform, Vector2.Zero, size, text, fontSize, Color.White);
        if (onClick != null)
        {
            // With no handler given, the caller can still add one to the returned button.
            b.AddListener(onClick);
        }

        return b;
    }
}
