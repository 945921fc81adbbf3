using Velmora.Engine.Core;

namespace Velmora.services;

/// <summary>The analytics reporter. (Placeholder surface: the gameplay work fills it in.)</summary>
public class ANALYTICS : Component
{
    public static ANALYTICS? instance;

    public void levelStartAnalytics() { }
    public void levelFailAnalytics() { }
    public void levelCompleteAnalytics() { }
}
