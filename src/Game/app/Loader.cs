namespace Qelvar.GameCore;

/// <summary>
/// The boot object and service locator: it builds the application's services at start-up and hands them out for
/// the application's lifetime. For now it only holds the services the board and its helpers read; the services
/// typed <c>object</c> are placeholders until their own classes exist, and the boot sequence sets them.
/// </summary>
public sealed class Loader : Component
{
    static Loader? _instance;

    /// <summary>The cached boot object, else the first active one in the scene (cached); null when there is none.</summary>
    public static Loader? Instance
    {
        get
        {
            if (!_instance.IsPresent()) _instance = World.Current.FindObjectOfType<Loader>();
            return _instance;
        }
    }

    /// <summary>The debug flag of the game settings.</summary>
    public bool IsDebug { get; set; }

    public AudioManager? AudioManager { get; set; }
    public object? ResolutionManager { get; set; }
    public object? LevelsLoader { get; set; }
    public BundleManager? BundleManager { get; set; }
    public AsyncTaskManager? AsyncTaskManager { get; set; }
    public SceneLoader? SceneLoader { get; set; }
    public PopupManager? PopupManager { get; set; }
}
