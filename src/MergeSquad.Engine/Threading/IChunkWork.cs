namespace MergeSquad.Engine.Threading;

/// <summary>Per-item work cut into chunks: a chunk reads what it likes but writes only its own items' results.</summary>
public interface IChunkWork
{
    void RunChunk(int start, int end);
}
