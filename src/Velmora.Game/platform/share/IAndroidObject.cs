namespace Velmora.platform.share;

/// <summary>An object of the Android runtime reached through the bridge.</summary>
public interface IAndroidObject
{
    string ClassName { get; }
    /// <summary>Calls an instance method with string or object arguments; its object result, or null when it
    /// returns nothing.</summary>
    IAndroidObject? Call(string method, params object[] args);
}
