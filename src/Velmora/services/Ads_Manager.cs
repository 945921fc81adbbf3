using Velmora.Engine.Core;

namespace Velmora.services;

/// <summary>The ad service. (Placeholder surface: the advertising work fills it in.)</summary>
public class Ads_Manager : Component
{
    public static Ads_Manager? Instance;

    public void ShowAdIfAvailable() { }
    public void ShowRewardedVideoAd() { }
}
