namespace Velmora.platform.share;

/// <summary>
/// The engine's bridge to the Android runtime: classes looked up by full name, objects made with their no-argument
/// constructor. A call that cannot be made (an unknown class, field or method, wrong arguments) throws.
/// Main thread.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The engine's player class; its static field <see cref="CurrentActivityField"/> is the current activity.</summary>
    const string PlayerClass = "com.velmora.engine.GamePlayer";
    const string CurrentActivityField = "currentActivity";

    /// <summary>Looks up a runtime class by its full name.</summary>
    IAndroidClass FindClass(string fullName);

    /// <summary>Makes an object of the named class with its no-argument constructor.</summary>
    IAndroidObject NewObject(string className);
}
