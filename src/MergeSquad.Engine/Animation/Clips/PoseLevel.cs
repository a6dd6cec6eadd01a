namespace MergeSquad.Engine.Animation.Clips;

/// <summary>How often a model's parts are posed, from how it looks in the main camera's view.</summary>
internal enum PoseLevel : byte
{
    /// <summary>Every frame.</summary>
    Full,

    /// <summary>Every second frame: it looks small.</summary>
    Half,

    /// <summary>Every fourth frame: it looks tiny.</summary>
    Quarter,

    /// <summary>Never while it stays out of view.</summary>
    Hidden,
}
