namespace Qelvar.GameCore;

/// <summary>
/// The level screen's message label: empty while all goes well, it tells why a level could not be opened (the
/// error also goes to the log).
/// </summary>
public sealed class LevelMessage : Component
{
    public Text? message;

    /// <summary>Why the last level asked for could not be opened; null while all went well.</summary>
    public string? failure { get; private set; }

    /// <summary>Tells of a level that can't be opened on the scene's message label (and in the log).</summary>
    public static void Fail(string text)
    {
        if (World.Current.FindObjectOfType<LevelMessage>() is { } label) label.Tell(text);
        else Log.Error(text);
    }

    void Tell(string text)
    {
        failure = text;
        Log.Error(text);
        if (message is not null) message.text = text;
    }
}
