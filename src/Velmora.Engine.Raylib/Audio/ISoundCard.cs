namespace Velmora.Engine.Raylib.Audio;

/// <summary>
/// The system's sound device as <see cref="RaylibAudioDevice"/> uses it: open it (the default device), tell when
/// an open one has stopped taking sound, close it, and say what sound devices the system shows, so that a new one
/// is tried only when something changed. Main thread.
/// </summary>
public interface ISoundCard
{
    /// <summary>Opens the default device and returns its mixer, or null with the reason.</summary>
    IMixer? Open(out string problem);
    /// <summary>Closes the device opened last (its mixer's voices are released first). It never keeps the game
    /// waiting long: a close the sound system holds up goes on by itself, and <see cref="Open"/> opens nothing
    /// until it has ended.</summary>
    void Close();
    /// <summary>True when the open device has stopped taking sound: its playing streams have not moved for a while
    /// although they were fed.</summary>
    bool Failed { get; }
    /// <summary>A short description of the sound devices the system shows now (empty where it cannot tell).</summary>
    string Devices();
}
