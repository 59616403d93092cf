namespace WrenchRunner.BriskoSdk;

/// <summary>
/// An adapter that shows rewarded videos. A show returns true when the video started; the adapter
/// then calls onComplete when the reward was earned, or onFailed when it failed or was closed
/// without reward, on a later frame. A show that returns false calls neither.
/// </summary>
public interface IHasRewardedVideo
{
    bool ShowRewardedVideo(Action? onComplete, Action? onFailed = null);

    void PreloadRewardedVideos();

    bool HasRewardedVideo();
}
