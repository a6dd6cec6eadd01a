using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Flow;

/// <summary>
/// Getting into and out of a level: building the stored level with its fog, the loading
/// overlay's hand-offs, and the reloads of a retry and of the next level.
/// </summary>
public sealed class LevelFlow
{
    /// <summary>The level index a stored level past the end of the list goes back to.</summary>
    public const int WrapLevel = 5;

    private readonly GameManager _gm;

    public LevelFlow(GameManager gm) => _gm = gm;

    private World World => _gm.World;

    private StoredSettings Stored => StoredSettings.Of(World);

    /// <summary>Fades the overlay out, when it is up.</summary>
    public void CatchLoading()
    {
        // An overlay already hidden has nothing to fade out (and cannot run the routine).
        Loading? overlay = Loading.Of(World);
        if (overlay != null && overlay.SceneObject.ActiveInHierarchy)
        {
            overlay.StartRoutine(overlay.TurnOff());
        }
    }

    public void CallLoading() => Loading.Of(World)?.TurnOn();

    /// <summary>Builds the stored level (a stored level past the end plays the sixth), then the fog for the player's progress or the level's own.</summary>
    public SceneObject CreateLevel()
    {
        int level = Stored.Get(StoredKeys.Level);
        if (level >= _gm.levels.Count)
        {
            Stored.Set(StoredKeys.Level, WrapLevel);
            level = WrapLevel;
        }

        SceneObject built = World.Instantiate(_gm.levels[level], (Transform?)null);
        if (Stored.Get(StoredKeys.Level) != 0)
        {
            _gm.incomeButton.SetActive(true);
        }

        // The look follows the player's progress; a level may then set its own fog.
        SetFogValues();
        LevelFog? own = built.GetComponentInChildren<LevelFog>();
        own?.Apply(World.Rendering.RenderSettings);
        return built;
    }

    /// <summary>The level is lost: analytics hear of it and the same level loads again.</summary>
    public void Restart()
    {
        CallLoading();
        GA.Of(World)?.LevelFailed();
        World.Scenes.LoadScene(GameManager.GameScene);
    }

    /// <summary>The won level is left: analytics hear of it and the next stored level loads.</summary>
    public void Next()
    {
        CallLoading();
        GA.Of(World)?.LevelComplete();
        World.Scenes.LoadScene(GameManager.GameScene);
    }

    private void SetFogValues()
    {
        FogPreset? preset = FogPreset.ForLevel(Stored.Get(StoredKeys.Level));
        if (preset == null)
        {
            return;
        }

        RenderSettings rs = World.Rendering.RenderSettings;
        rs.FogStart = preset.Value.Start;
        rs.FogEnd = preset.Value.End;
        rs.FogColor = Color.FromHex(preset.Value.ColorCode);
    }
}
