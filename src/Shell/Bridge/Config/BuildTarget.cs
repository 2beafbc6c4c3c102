namespace Bridge;

/// <summary>The engine platform a build targets; the asset stores the number.</summary>
public enum BuildTarget
{
    WebGL = 1,
    Android = 2,
    iOS = 3,
}
