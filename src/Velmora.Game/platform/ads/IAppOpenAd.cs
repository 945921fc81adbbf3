namespace Velmora.platform.ads;

/// <summary>A loaded app-open ad. Its events may be raised on any thread.</summary>
public interface IAppOpenAd
{
    /// <summary>The player closed the ad.</summary>
    event Action? Dismissed;
    event Action<AdError>? FailedToPresent;
    /// <summary>The ad is on screen.</summary>
    event Action? Presented;
    event Action? ImpressionRecorded;
    event Action<AdValue>? Paid;

    void Show();
}
