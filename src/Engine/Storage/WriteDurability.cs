namespace Stormkins.Engine.Storage;

/// <summary>How far a whole-file replacement (<see cref="AtomicFile"/>) goes before it returns.</summary>
public enum WriteDurability
{
    /// <summary>
    /// Renamed over the old file, not flushed: a killed or crashed process leaves the old file or the new
    /// one, but a power cut may bring back the old one (or, on some file systems, an empty one). For what
    /// can be made again or is written often: update records, bundles, screenshots, timed saves.
    /// </summary>
    Atomic,

    /// <summary>
    /// Also flushed: the bytes reach the disk before the rename, and the rename before the call returns,
    /// so what it wrote outlives a power cut. For what was paid for or earned (a grant, a payment), which
    /// must be on the disk before anything tells another party it is.
    /// </summary>
    Durable,
}
