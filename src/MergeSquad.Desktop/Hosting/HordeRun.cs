using System.Globalization;
using MergeSquad.Engine;
using MergeSquad.Game.Horde;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Hosting;

/// <summary>The built-in player in the horde: it plays until the squad falls, then prints the run's score in one line.</summary>
public sealed class HordeRun : IFrameDriver
{
    /// <summary>The end panel stays up this long before the run quits, so a window shows it.</summary>
    public const float ShowEndSeconds = 1.5f;

    private readonly IFrameDriver _player;
    private readonly TextWriter _output;
    private double _overAt = -1;
    private double _startAt = -1;
    private HordeDirector? _director;

    public HordeRun(IFrameDriver player, TextWriter output)
    {
        _player = player;
        _output = output;
    }

    public bool IsDone { get; private set; }

    public void BeforeTick(World world)
    {
        _player.BeforeTick(world);
        // Looked up once: a search by name walks every object, and a horde holds hundreds.
        if (!_director.IsAlive())
        {
            _director = world.FindByName("HordeDirector")?.GetComponent<HordeDirector>();
        }

        HordeDirector? director = _director;
        if (director == null || IsDone)
        {
            return;
        }

        if (_startAt < 0)
        {
            _startAt = world.Time;
        }

        if (!director.IsOver)
        {
            return;
        }

        if (_overAt < 0)
        {
            _overAt = world.Time;
            _output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"horde waves={director.WavesSurvived} kills={director.Kills} best={Math.Max(director.Best.Waves, director.WavesSurvived)} seconds={world.Time - _startAt:0.0} money={Game.Flow.StoredSettings.Of(world).Get(Game.Flow.StoredKeys.Money)}"));
            _output.Flush();
        }

        IsDone = world.Time - _overAt >= ShowEndSeconds;
    }
}
