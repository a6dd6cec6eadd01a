using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Content.Scenes;

/// <summary>The persistent host of the analytics wrapper: made by whichever scene starts first, kept for the run.</summary>
public static class SdkHost
{
    public static void Ensure(World w)
    {
        if (InitVantor.Of(w) != null)
        {
            return;
        }

        SceneObject host = w.CreateObject("SDK");
        host.AddComponent<InitVantor>();
        host.AddComponent<GA>();
    }
}
