/*
 * Copies a short loop out in chunks and checks that each fill goes on where the last one stopped.
 */
using MergeSquad.Desktop.Sound;

namespace MergeSquad.Desktop.Tests.Sound;

public class LoopingSamplesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(10)]
    [InlineData(23)]
    public void Chunks_of_any_size_go_round_the_loop_with_nothing_lost_or_repeated(int chunkSize)
    {
        short[] loop = { 1, 2, 3, 4, 5, 6, 7 };
        var samples = new LoopingSamples(loop);
        var heard = new List<short>();
        var chunk = new short[chunkSize];

        for (int i = 0; i < 9; i++)
        {
            samples.Fill(chunk);
            heard.AddRange(chunk);
        }

        Assert.Equal(Enumerable.Range(0, heard.Count).Select(i => loop[i % loop.Length]), heard);
        // With chunks of 23, nine fills give 207 samples, so the cursor must end at 207 % 7 = 4.
        Assert.Equal(heard.Count % loop.Length, samples.Cursor);
    }
}
