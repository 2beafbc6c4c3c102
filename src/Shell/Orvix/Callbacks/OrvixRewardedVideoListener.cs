namespace OrvixNS;

/// <summary>The game's receiver of rewarded-video events; <c>gameEntry</c> is the game's name for the ad's place.</summary>
public interface OrvixRewardedVideoListener
{
    void onRewardedVideoStarted(string? gameEntry, OrvixAdInfo adInfo);
    void onRewardedVideoPlaybackError(string? gameEntry, int errorCode, string msg);
    void onRewardedVideoClicked(string? gameEntry, OrvixAdInfo adInfo);
    void onRewardedVideoClosed(string? gameEntry, OrvixAdInfo adInfo);
    void onRewardedVideoCompleted(string? gameEntry, OrvixAdInfo adInfo);
}
