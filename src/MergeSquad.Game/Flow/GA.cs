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

    /// <summary>The wrapper of the world whose frame runs on this thread; objects use <see cref="Of"/> with their own world.</summary>
    public static GA? Instance => SceneService.OfCurrent<GA>();

    /// <summary>The active wrapper of <paramref name="world"/>, or null.</summary>
    public static GA? Of(World world) => SceneService.Of<GA>(world);

    protected override void Awake()
    {
        // The wrapper does not keep its object across loads by itself; its host does.
        if (!KeptCopy.Claim(this, keepAcrossLoads: false))
        {
            return;
        }

        IAnalyticsSink sink = Sink;
        string appId = Environment.GetEnvironmentVariable("MERGE_SQUAD_APP_ID") is { Length: > 0 } id ? id : DefaultApplicationId;
        sink.SdkInitialised("social", appId, "en_US");
        sink.SdkInitialised("analytics", null, null);
    }

    protected override void OnDestroy() => SceneService.Release(this);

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
