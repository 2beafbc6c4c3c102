using Stormkins.Engine.Objects;

namespace Stormkins.Engine.Analytics;

/// <summary>Drives the client's sending from the frame: a look once per frame, a last batch at quit.</summary>
internal sealed class AnalyticsUploader : Component
{
    public AnalyticsClient? Client { get; set; }

    protected internal override void OnFrame() => Client?.Pump(Owner.World.Time.RealTimeSinceStart);

    protected internal override void OnQuit() => Client?.FlushOnQuit();
}
