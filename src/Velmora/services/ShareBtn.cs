using Velmora.Engine.Core;

namespace Velmora.services;

/// <summary>The share button. (The sharing work fills it in.)</summary>
public class ShareBtn : Component
{
    public string subject = "Velmora";
    public string body = "";

    public void OnAndroidTextSharingClick() { }
}
