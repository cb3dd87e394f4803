/*
 * Hooks the engine's static log event from construction to disposal; without the disposal the
 * event would keep the instance referenced and still recording.
 */
using Qelvar.GameCore;

namespace Game.Tests.Support;

/// <summary>Collects what the engine log receives while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<(string text, LogLevel level)> _messages = new();

    public LogCapture() => Log.MessageLogged += OnMessage;

    public IReadOnlyList<(string text, LogLevel level)> Messages => _messages;

    /// <summary>
    /// Evaluated lazily: each enumeration filters the list anew, so errors logged after the
    /// property was read still appear.
    /// </summary>
    public IEnumerable<string> Errors => _messages.Where(m => m.level == LogLevel.Error).Select(m => m.text);

    void OnMessage(string text, string stack, LogLevel level) => _messages.Add((text, level));

    public void Dispose() => Log.MessageLogged -= OnMessage;
}
