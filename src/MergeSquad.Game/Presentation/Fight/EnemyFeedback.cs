namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// What an enemy's death leaves: its burst, its splash and one of its death sounds. Hung on the
/// hub before any other listener, so the sound's pick from the world's random source comes where
/// it always has, right after the kill's game steps.
/// </summary>
public static class EnemyFeedback
{
    public static void Listen(GameFeedback feedback) => feedback.EnemyDied += OnDied;

    private static void OnDied(Enemies.Enemy enemy, Vector3 position)
    {
        World w = enemy.World;
        w.Instantiate(enemy.dieParticle, position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        w.Instantiate(enemy.bloodParticle, position - new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        enemy.InstantiateAudio();
    }
}
