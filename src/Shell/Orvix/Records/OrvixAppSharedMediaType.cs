namespace OrvixNS;

/// <summary>What a share carries.</summary>
public enum OrvixAppSharedMediaType
{
    MiniProgram = 0,
    Image = 1,
}
