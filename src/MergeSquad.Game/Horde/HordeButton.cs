using MergeSquad.Engine.UI;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Flow;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Horde;

/// <summary>
/// The small HORDE button on the merge screen: shown once five levels are won, while the board
/// is up, away from the buttons a level needs; it loads the horde.
/// </summary>
public sealed class HordeButton : Behaviour
{
    public GameManager gm = null!;
    public SceneObject recruitButton = null!;
    public SceneObject button = null!;

    public static void Build(World w, GameManager gm, HudRefs hud)
    {
        Canvas canvas = w.CreateCanvas("HordeButtonCanvas", 1);
        SceneObject holder = w.CreateObject("HordeButtonHolder", canvas.Transform);
        Button b = Ui.Button(w, "HordeButton", canvas.Transform, new Vector2(150f, -250f), new Vector2(240f, 96f), new Vector2(0f, 1f), Color.FromHex("#7C3AED"), "HORDE", 50f, out _);
        HordeButton hb = holder.AddComponent<HordeButton>();
        hb.gm = gm;
        hb.recruitButton = hud.RecruitButton;
        hb.button = b.SceneObject;
        b.AddListener(hb.Open);
        b.SceneObject.SetActive(false);
    }

    /// <summary>Whether the horde is open to a player with this many levels won.</summary>
    public static bool Unlocked(int levelsWon) => levelsWon >= HordeScene.LevelsToUnlock;

    public void Open()
    {
        if (!button.ActiveInHierarchy || World.Scenes.IsLoadPending)
        {
            return;
        }

        gm.CallLoading();
        World.Scenes.LoadScene(HordeScene.Name);
    }

    protected override void Update()
    {
        bool show = !gm.endless && recruitButton.ActiveInHierarchy && Unlocked(StoredSettings.Of(World).Get(StoredKeys.LevelText));
        if (button.ActiveSelf != show)
        {
            button.SetActive(show);
        }
    }
}
