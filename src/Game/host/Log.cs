namespace Qelvar.GameCore;

public enum LogLevel { Message, Warning, Error }

/// <summary>The engine's log. Every message also reaches <see cref="MessageLogged"/> (the on-screen console listens).</summary>
public static class Log
{
    /// <summary>Raised for every message: text, stack trace (may be empty), level.</summary>
    public static event Action<string, string, LogLevel>? MessageLogged;

    /// <summary>The debug-build flag of the engine.</summary>
    public static bool IsDebugBuild { get; set; }

    /// <summary>Where messages are written; standard error by default, null for silence.</summary>
    public static TextWriter? Output { get; set; } = System.Console.Error;

    /// <summary>Whether a message would reach anyone (the output or a listener); a costly message need not be built otherwise.</summary>
    public static bool IsListened => Output is not null || MessageLogged is not null;

    public static void Message(object? message) => Write(LogLevel.Message, message?.ToString() ?? "Null", "");
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null", "");
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null", "");
    public static void Exception(Exception exception) =>
        Write(LogLevel.Error, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "");

    static void Write(LogLevel level, string text, string stack)
    {
        Output?.WriteLine(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + text);
        MessageLogged?.Invoke(text, stack, level);
    }
}
