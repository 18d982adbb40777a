namespace Emberline.Engine;

/// <summary>Whether a file store's saves reach the disk, and if not, why.</summary>
public enum StoreStatus
{
    /// <summary>Saves go through (or none has been tried yet).</summary>
    Saving,

    /// <summary>Another game holds the store: this one read it and keeps its own progress in memory only.</summary>
    Locked,

    /// <summary>
    /// Saving was switched off when the store opened: the path is not a file, or a damaged file could
    /// not be put aside and saving would overwrite it.
    /// </summary>
    ReadOnly,

    /// <summary>The last save failed; progress stays in memory and the next change or close tries again.</summary>
    Failed,
}
