namespace Velmora.platform.device;

/// <summary>Reports each change of the app between background and foreground. May raise on any thread.</summary>
public interface IAppStateNotifier
{
    event Action<AppState>? AppStateChanged;
}
