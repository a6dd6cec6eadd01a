using MergeSquad.Engine.Audio;

using MergeSquad.Game.Content.Audio;

namespace MergeSquad.Game.Tests.Content;

public class BackgroundTuneTests
{
    private static readonly AudioClip s_tune = BackgroundTune.Render();

    [Fact]
    public void The_tune_is_sixteen_bars_at_its_tempo_within_range_and_centred()
    {
        float[] s = s_tune.Samples.ToArray();

        Assert.Equal(BackgroundTune.Bars * 4 * 60f / BackgroundTune.Bpm, s_tune.Length, 3);
        Assert.InRange(BackgroundTune.Bpm, 110, 130);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.InRange(s.Max(MathF.Abs), 0.5f, 0.8f);
        Assert.True(MathF.Abs(s.Average()) < 0.001f, $"off centre by {s.Average()}");
        // Music all the way through: every bar has sound in it.
        int bar = s.Length / BackgroundTune.Bars;
        Assert.All(Enumerable.Range(0, BackgroundTune.Bars), b => Assert.True(s.Skip(b * bar).Take(bar).Max(MathF.Abs) > 0.2f, $"bar {b + 1} is silent"));
    }

    [Fact]
    public void The_tune_loops_without_a_seam()
    {
        float[] s = s_tune.Samples.ToArray();
        float biggestStep = s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Max();

        // Going round from the last sample to the first is no bigger a step than the music makes anyway, and starts and ends near silence.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= biggestStep, $"a jump of {MathF.Abs(s[0] - s[^1])} at the loop point");
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"loop point at {s[^1]} -> {s[0]}");
        // No drop-out at the loop point: the first beat is already playing.
        int beat = (int)(60f / BackgroundTune.Bpm * s_tune.SampleRate);
        Assert.True(s.Take(beat / 4).Max(MathF.Abs) > 0.2f, "the tune starts with a gap");
    }

    [Fact]
    public void The_tune_is_the_same_on_every_render()
    {
        Assert.True(BackgroundTune.Render().Samples.SequenceEqual(s_tune.Samples));
    }
}
