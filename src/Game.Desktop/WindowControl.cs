using System.Collections.Concurrent;
using Qelvar.GameCore;
using Raylib_cs;

namespace Qelvar.Desktop;

/// <summary>
/// Lets another program drive the window (the window tests; option --control). After every frame in which
/// something changed, a line "status key=value ..." goes to standard output: the game's state
/// (<see cref="WindowProbe"/>), the lobby's home (<see cref="HomeProbe"/>), the window's size and, after an
/// unexpected error, "error=1". Commands come one a line on standard input and run at the start of the next frame:
///   screenshot PATH            the picture of the next frame; "shot PATH" is written once the file is there
///   screenshot PATH on spawn   the picture of the first frame in which a content is put into the board
///   language TAG               switches the game's texts to the language ("en_US", "ru_RU")
///   win                        wins the level waiting for a move (as the developer's entry into the win)
///   runout                     takes the moves left of the level waiting for a move and lets the session check them
///   draws                      "draws calls=N textures=M" for the next frame: its GPU draw calls and the textures
///                              they drew with ("calls=-1" where they can't be counted)
///   batching on|off            draws from the atlas pages in runs of one texture (on, as always), or every quad from
///                              its own texture at once, in order (off: the picture must be the same)
///   quit                       closes the window (as does the end of standard input)
/// </summary>
public sealed class WindowControl
{
    readonly BlockingCollection<string> _commands = new();
    string _lastStatus = "";
    string? _shotPath;
    int? _shotAfterSpawned;
    bool _drawsAsked;

    /// <summary>Turns the drawers' batching on or off (the command "batching").</summary>
    public Action<bool>? SetBatching { get; set; }

    public WindowControl()
    {
        var reader = new Thread(() =>
        {
            try
            {
                for (string? line = System.Console.In.ReadLine(); line is not null; line = System.Console.In.ReadLine())
                    _commands.Add(line.Trim());
            }
            catch (IOException) { }
            _commands.Add("quit");
        }) { IsBackground = true, Name = "window control" };
        reader.Start();
    }

    /// <summary>A "quit" came, or standard input ended.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>Takes the commands that came since the last frame.</summary>
    public void ReadCommands(WindowProbe? probe)
    {
        while (_commands.TryTake(out var command))
        {
            var words = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            switch (words[0])
            {
                case "quit":
                    QuitAsked = true;
                    break;
                case "language" when words.Length == 2:
                    if (Loader.Instance?.LocalizationManager?.ChangeLanguage(words[1]) == true) TextLocalization.RecalculateAll();
                    else System.Console.Error.WriteLine("control: the language \"" + words[1] + "\" can't be shown");
                    break;
                case "win":
                    if (SessionInfo.current?.rule is { } rule && rule.GetMode() == PlayingMode.Wait) rule.Complete();
                    else System.Console.Error.WriteLine("control: no level waits for a move to win");
                    break;
                case "runout":
                    if (SessionInfo.current is { rule: { } r } session && r.GetMode() == PlayingMode.Wait)
                    {
                        session.AddMoves(-session.GetMovesCount());
                        r.SetMode(PlayingMode.Matching);
                    }
                    else System.Console.Error.WriteLine("control: no level waits for a move to run out of moves");
                    break;
                case "draws":
                    _drawsAsked = true;
                    break;
                case "batching" when words.Length == 2 && words[1] is "on" or "off":
                    SetBatching?.Invoke(words[1] == "on");
                    break;
                case "screenshot" when words.Length == 2:
                    _shotPath = words[1];
                    _shotAfterSpawned = null;
                    break;
                case "screenshot" when words.Length == 4 && words[2] == "on" && words[3] == "spawn":
                    _shotPath = words[1];
                    _shotAfterSpawned = probe?.spawned ?? 0;
                    break;
                default:
                    System.Console.Error.WriteLine("control: unknown command \"" + command + "\"");
                    break;
            }
        }
    }

    /// <summary>Inside the frame's drawing, after everything is drawn: takes the picture asked for when it is due.</summary>
    public void TakeShot(WindowProbe? probe)
    {
        if (_shotPath is not { } path) return;
        if (_shotAfterSpawned is { } before && (probe?.spawned ?? 0) <= before) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        _shotPath = null;
        _shotAfterSpawned = null;
        System.Console.Out.WriteLine("shot " + path);
    }

    /// <summary>After the frame is presented: its draw calls, when they were asked for.</summary>
    public void TellDraws()
    {
        if (!_drawsAsked) return;
        _drawsAsked = false;
        System.Console.Out.WriteLine(DrawCounter.Installed
            ? "draws calls=" + DrawCounter.LastCalls + " textures=" + DrawCounter.LastTextures
            : "draws calls=-1 textures=-1");
    }

    /// <summary>After the frame: the status line, when it differs from the last one.</summary>
    public void Report(string state)
    {
        string status = "status " + state + " window=" + Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight();
        if (status == _lastStatus) return;
        _lastStatus = status;
        System.Console.Out.WriteLine(status);
    }
}
