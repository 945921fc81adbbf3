namespace Velmora.platform.share;

/// <summary>A runtime class reached through the bridge: its static fields and static methods.</summary>
public interface IAndroidClass
{
    string Name { get; }
    string GetStaticString(string field);
    IAndroidObject GetStaticObject(string field);
    /// <summary>Calls a static method with string or object arguments; null when it returns nothing.</summary>
    IAndroidObject? CallStatic(string method, params object[] args);
}
