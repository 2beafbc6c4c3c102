namespace Stormkins.Engine.Runtime;

/// <summary>Result of loading a supplementary metadata image. Log lines write these by name.</summary>
public enum LoadImageErrorCode
{
    OK = 0,

    /// <summary>Not a readable image: not a PE file, cut short, or with broken metadata.</summary>
    BAD_IMAGE = 1,

    /// <summary>A readable PE file that is not a managed assembly (no metadata, or a module without an assembly manifest).</summary>
    NOT_ASSEMBLY = 2,

    /// <summary>The mode is not one of <see cref="HomologousImageMode"/>.</summary>
    INVALID_MODE = 3,
}
