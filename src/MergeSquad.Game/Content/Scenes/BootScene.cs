using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Content.Templates;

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
