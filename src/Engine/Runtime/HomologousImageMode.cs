namespace Stormkins.Engine.Runtime;

/// <summary>How a supplementary metadata image relates to the ahead-of-time assembly it supplements.</summary>
public enum HomologousImageMode
{
    /// <summary>The image is the same assembly as the one compiled ahead of time.</summary>
    Consistent = 0,

    /// <summary>The image may hold more than the ahead-of-time assembly (types or members it stripped).</summary>
    Superset = 1,
}
