using Bridge;
using Stormkins.Engine.Objects;

/// <summary>The announcement screen, created from "Prefabs/InnerAnnounceCanvas" and filled by <see cref="LoadNotice"/>.</summary>
public class InnerAnnounceCanvas : Component
{
    public SDKNotice? Notice { get; private set; }

    public void LoadNotice(SDKNotice? notice) => Notice = notice;
}
