namespace Velmora.platform.ads;

/// <summary>What an ad overlay shows: a rewarded countdown, or an app-open card closable at once.</summary>
public enum AdOverlayKind { Rewarded, RewardedInterstitial, AppOpen }
