namespace Velmora.Tests.Menu;

/// <summary>Menu tests share class-wide values (the controller's instance, the app-open flag, the splash flag,
/// the ad service's instance): they run one after another.</summary>
[CollectionDefinition("Menu statics", DisableParallelization = true)]
public class MenuStatics { }
