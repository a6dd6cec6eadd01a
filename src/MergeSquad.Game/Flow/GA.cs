using System.Globalization;
using MergeSquad.Engine.Analytics;

namespace MergeSquad.Game.Flow;

/// <summary>
/// The thin wrapper around the analytics and social SDKs: it initialises both when it becomes the
/// wrapper and sends one progression event when a level starts, fails and completes.
/// </summary>
public sealed class GA : Behaviour
{
    public const string Level = "Level ";

    /// <summary>The social SDK's application id; a build setting, overridable by the environment.</summary>
    public const string DefaultApplicationId = "merge-squad-desktop";

    public static GA? Instance;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this && Instance!.World == World)
        {
            SceneObject.Destroy();
            return;
        }

        Instance = this;
        IAnalyticsSink sink = Sink;
        string appId = Environment.GetEnvironmentVariable("MERGE_SQUAD_APP_ID") is { Length: > 0 } id ? id : DefaultApplicationId;
        sink.SdkInitialised("social", appId, "en_US");
        sink.SdkInitialised("analytics", null, null);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void LevelStarted() => Send(ProgressionStatus.Start);

    public void LevelFailed() => Send(ProgressionStatus.Fail);

    public void LevelComplete() => Send(ProgressionStatus.Complete);

    private IAnalyticsSink Sink => World.GetService<IAnalyticsSink>() ?? NullSink.Instance;

    private void Send(ProgressionStatus status)
    {
        int number = StoredSettings.Of(World).Get(StoredKeys.Level) + 1;
        Sink.Progression(status, Level + number.ToString(CultureInfo.InvariantCulture));
    }

    private sealed class NullSink : IAnalyticsSink
    {
        public static readonly NullSink Instance = new();

        public void Progression(ProgressionStatus status, string name)
        {
        }

        public void SdkInitialised(string sdk, string? applicationId, string? locale)
        {
        }
    }
}
