namespace Qelvar.GameCore;

/// <summary>
/// The two calls the content packages, the scene switch and the popups make to the shell's other services: an
/// analytics event (to the analytics and the attribution service) and a text of the current language by key.
/// They go to the services the boot object holds; tests replace them to record the calls.
/// </summary>
public static class ShellServices
{
    /// <summary>Sends a named event without parameters to the analytics and attribution services.</summary>
    public static Action<string> SendEvent = DefaultSend;

    /// <summary>The text of a key in the current language (a missing key shows as the key in lower case).</summary>
    public static Func<string, string> GetText = DefaultText;

    /// <summary>Puts both calls back to the services.</summary>
    public static void Reset()
    {
        SendEvent = DefaultSend;
        GetText = DefaultText;
    }

    // Before the boot has built the analytics and text services, events go nowhere (as with analytics switched
    // off) and a text is its key in lower case (as a missing key shows).
    static void DefaultSend(string name) => Loader.Instance?.AnalyticsManager?.SendEvent(name);

    static string DefaultText(string key) => LocalizationManager.Text(key);
}
