using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Engine.Animation.Clips;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Content.Scenes;

/// <summary>The boot scene: the persistent loading overlay and the analytics host; it hands over to "Game".</summary>
public static class BootScene
{
    public static void Create(World w)
    {
        SdkHost.Ensure(w);
        SceneObject camObj = w.CreateObject("Boot Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.AddComponent<Camera>().BackgroundColor = Color.FromHex("#1B2433");
        BuildOverlay(w);
    }

    /// <summary>Short tips the overlay shows under the ring, one a level.</summary>
    public static readonly IReadOnlyList<string> Tips = new[]
    {
        "Drag a soldier onto one of\nthe same rank to merge them",
        "Higher ranks shoot harder:\nmerge before you fight",
        "INCOME raises what\nevery kill pays",
        "Steer the squad with WASD,\nthe arrows or the joystick",
        "Catch the plane pickup\nfor an air strike",
        "Bosses take many hits:\nkeep moving",
    };

    /// <summary>The game's name as a logo: two words stacked, bold and outlined, on a tilted badge.</summary>
    private static RectTransform Logo(World w, Transform root)
    {
        RectTransform badge = w.CreateUiObject("Logo", root, new Vector2(0f, 600f), new Vector2(820f, 420f));
        Image back = badge.SceneObject.AddComponent<Image>();
        back.Color = Color.FromHex("#2B3A55");
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 60f;
        back.RaycastTarget = false;
        UiLook tilt = badge.SceneObject.AddComponent<UiLook>();
        tilt.Rotation = -4f;
        Label merge = Ui.Text(w, "LogoMerge", badge.Transform, new Vector2(0f, 90f), new Vector2(780f, 190f), "MERGE", 168f, Color.FromHex("#FFD166"));
        merge.OutlineColor = Color.FromHex("#7A3E00");
        merge.OutlineWidth = 9f;
        merge.ShadowColor = Color.FromHex("#1B2433");
        merge.ShadowOffset = new Vector2(0f, -12f);
        Label squad = Ui.Text(w, "LogoSquad", badge.Transform, new Vector2(0f, -95f), new Vector2(780f, 190f), "SQUAD", 168f, Color.FromHex("#FF6B6B"));
        squad.OutlineColor = Color.FromHex("#5A0A0A");
        squad.OutlineWidth = 9f;
        squad.ShadowColor = Color.FromHex("#1B2433");
        squad.ShadowOffset = new Vector2(0f, -12f);
        return badge;
    }

    /// <summary>A tip under the ring: the level the stored progress reached picks it, so it changes as the player goes on.</summary>
    private static Label Tip(World w, Transform root)
    {
        int level = Math.Max(0, new StoredSettings(w.Settings).Get(StoredKeys.LevelText));
        Label tip = Ui.Text(w, "Tip", root, new Vector2(0f, -560f), new Vector2(960f, 200f), Tips[level % Tips.Count], 54f, Color.FromHex("#C9D6EA"));
        tip.ShrinkToFit = true;
        return tip;
    }

    /// <summary>
    /// In a wide window the portrait stack, made for a canvas 1920 units tall, would lose the logo
    /// off the top and the tip off the bottom: there the logo stands in the left half and the ring,
    /// "LOADING" and the tip in the right. Portrait keeps the places the parts are built with.
    /// </summary>
    private static void Landscape(SceneObject root, RectTransform logo, RectTransform ring, Label text, Label tip)
    {
        HudLayout layout = root.AddComponent<HudLayout>();
        var middle = new Vector2(0.5f, 0.5f);
        layout.Add(logo, r => new HudLayout.Place(middle, new Vector2(-r.Width / 4f, 0f), 0.9f));
        layout.Add(ring, r => new HudLayout.Place(middle, new Vector2(r.Width / 4f, 150f), 1f));
        layout.Add(text.SceneObject.GetComponent<RectTransform>()!, r => new HudLayout.Place(middle, new Vector2(r.Width / 4f, -110f), 1f));
        layout.Add(tip.SceneObject.GetComponent<RectTransform>()!, r => new HudLayout.Place(middle, new Vector2(r.Width / 4f, -330f), 0.9f));
    }

    /// <summary>A full-screen overlay with a ring that fills and empties and "LOADING" with growing dots.</summary>
    public static Loading BuildOverlay(World w)
    {
        Canvas canvas = w.CreateCanvas("LoadingOverlay", 100);
        SceneObject root = canvas.SceneObject;
        CanvasGroup group = root.AddComponent<CanvasGroup>();
        RectTransform shade = w.CreateUiObject("Shade", root.Transform, Vector2.Zero, Vector2.Zero);
        shade.Stretch();
        Image back = shade.SceneObject.AddComponent<Image>();
        back.Color = Color.FromHex("#1B2433");
        back.RaycastTarget = true;

        RectTransform ring = w.CreateUiObject("Ring", root.Transform, new Vector2(0f, 120f), new Vector2(260f, 260f));
        Image ringImg = ring.SceneObject.AddComponent<Image>();
        ringImg.Shape = ImageShape.Ring;
        ringImg.RingThickness = 0.18f;
        ringImg.Color = Color.FromHex("#FFD166");
        ringImg.FillMethod = ImageFillMethod.Radial360;
        ringImg.FillAmount = 0f;
        ringImg.RaycastTarget = false;

        Label text = Ui.Text(w, "LoadingText", root.Transform, new Vector2(0f, -140f), new Vector2(700f, 220f), "LOADING\n", 84f, Color.White);
        RectTransform logo = Logo(w, root.Transform);
        Label tip = Tip(w, root.Transform);
        Landscape(root, logo, ring, text, tip);

        var fadeOut = new PropertyClip("FadeOut", 0.5f).AlphaKey(0f, 1f).AlphaKey(0.5f, 0f, Ease.InSine);
        // Shown over a panel, the overlay must hide it from the first frame: a fade-in would let
        // the panel's buttons show through it until the scene is gone.
        var coverIn = new PropertyClip("CoverIn", 0.25f).AlphaKey(0f, 1f).AlphaKey(0.25f, 1f);
        ClipPlayer player = root.AddComponent<ClipPlayer>();
        player.AddClip(fadeOut).AddClip(coverIn);
        ClipAlpha link = root.AddComponent<ClipAlpha>();
        link.player = player;
        link.group = group;

        Loading loading = root.AddComponent<Loading>();
        loading.loadingText = text;
        loading.loadingImg = ringImg;
        loading.clip1 = fadeOut;
        loading.clip2 = coverIn;
        loading.animationQ = player;
        return loading;
    }
}
