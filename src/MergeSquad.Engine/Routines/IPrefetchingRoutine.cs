namespace MergeSquad.Engine.Routines;

/// <summary>
/// A routine body that can name what it reads when it next resumes. The frame pass calls
/// <see cref="Prefetch"/> a few routines before this one wakes, so a crowd's loops find their
/// objects already on the way from memory (see <see cref="CacheHint"/>). Only a hint: it must change nothing.
/// </summary>
public interface IPrefetchingRoutine
{
    void Prefetch();
}
