using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Content.Hud;

/// <summary>Builders for the level screen's UI pieces.</summary>
public static class Ui
{
    public static RectTransform Panel(World w, string name, Transform parent, Vector2 pos, Vector2 size, Vector2 anchor, Color colour, ImageShape shape = ImageShape.RoundedRectangle, bool raycast = false)
    {
        RectTransform rt = w.CreateUiObject(name, parent, pos, size, anchor);
        Paint(rt.SceneObject, colour, shape, MathF.Min(size.X, size.Y) * 0.25f, raycast);
        return rt;
    }

    public static Label Text(World w, string name, Transform parent, Vector2 pos, Vector2 size, string text, float fontSize, Color colour, Vector2? anchor = null) =>
        Write(w.CreateUiObject(name, parent, pos, size, anchor).SceneObject, text, fontSize, colour);

    /// <summary>A layout box on an object made elsewhere (a template's root has no parent yet), anchored at the middle of its parent.</summary>
    public static RectTransform Place(SceneObject o, Vector2 at, Vector2 size)
    {
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A filled shape on the object; it lets the pointer through unless <paramref name="raycast"/>.</summary>
    public static Image Paint(SceneObject o, Color colour, ImageShape shape, float cornerRadius, bool raycast = false)
    {
        Image image = o.AddComponent<Image>();
        image.Color = colour;
        image.Shape = shape;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A text label on the object; it lets the pointer through.</summary>
    public static Label Write(SceneObject o, string text, float fontSize, Color colour, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        Label label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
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
            b.AddListener(onClick);
        }

        return b;
    }
}
