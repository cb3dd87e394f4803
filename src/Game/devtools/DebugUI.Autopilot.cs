using System.Collections;
using System.Globalization;

namespace Qelvar.GameCore;

/// <summary>The panel's automatic player: a run of the level being played, or of the level files of the data folder's "levels".</summary>
public sealed partial class DebugUI
{
    /// <summary>The folder of the data folder whose level files <see cref="LoadCustomLevels"/> plays.</summary>
    public const string CustomLevelsFolder = "levels";

    public InputField? AutopilotPlaysInputField;
    public InputField? AutopilotMovesInputField;
    /// <summary>Shows the moves of the current play over the move budget.</summary>
    public Text? AutopilotPlaysLabel;
    /// <summary>Shows the seconds since the first run started.</summary>
    public Text? AutopilotTimeLabel;

    /// <summary>The custom level files still to play, the next on top.</summary>
    readonly Stack<string> _levels = new();
    Autopilot? _autopilot;
    int _autopilotMoves;
    DateTime _starAutopilotTime;
    Routine? _autopilotTimeRoutine;

    /// <summary>The automatic player running now, or null.</summary>
    public Autopilot? CurrentAutopilot => _autopilot;

    /// <summary>The custom level files still to play.</summary>
    public int CustomLevelsLeft => _levels.Count;

    /// <summary>Starts the automatic player on the level being played with the typed plays and move budget.</summary>
    public void StartAutopilot()
    {
        EndAutopilot();
        if (!TryInt(AutopilotMovesInputField, out int moves) || !TryInt(AutopilotPlaysInputField, out int plays)) return;
        _autopilotMoves = moves;
        var autopilot = new Autopilot();
        autopilot.OnMove += OnAutopilotMove;
        _autopilot = autopilot;
        if (!autopilot.Start(plays, moves))
        {
            Report("The automatic player needs a swap level being played.");
            Forget(autopilot);
            return;
        }
        StartTimeLabel();
    }

    /// <summary>Stops the automatic player, if one runs.</summary>
    public void EndAutopilot()
    {
        if (_autopilot is not { } autopilot) return;
        Forget(autopilot);
        autopilot.Stop();
    }

    void Forget(Autopilot autopilot)
    {
        autopilot.OnMove -= OnAutopilotMove;
        autopilot.OnAutopilotStop -= OnAutopilotStop;
        if (ReferenceEquals(_autopilot, autopilot)) _autopilot = null;
    }

    /// <summary>
    /// Plays the level files of the data folder's "levels" one after another (the last listed first), each as many
    /// times as typed: at once in the level scene, after loading it elsewhere.
    /// </summary>
    public void LoadCustomLevels()
    {
        var folder = Path.Combine(AppPaths.DataFolder, CustomLevelsFolder);
        if (!Directory.Exists(folder)) return;
        string[] files;
        try { files = Directory.GetFiles(folder); }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            Report($"The folder {folder} can't be listed: {e.Message}");
            return;
        }
        Array.Sort(files, StringComparer.Ordinal);
        _levels.Clear();
        foreach (var file in files) _levels.Push(file);
        if (_levels.Count == 0) return;
        if (Loader.Instance?.SceneLoader?.CurrentSceneName == LevelSceneName)
        {
            OnAutopilotStop();
            if (LevelDesign.selected is { } design) World.FindObjectOfType<CurrentLevel>()?.SetLevel(design.number);
            return;
        }
        LoadLevelSceneThen(OnAutopilotStop);
    }

    /// <summary>
    /// The next custom level file: its design replaces the board and the automatic player plays it. A file that can't
    /// be read (or is no swap level) is reported and the next one is taken.
    /// </summary>
    public void OnAutopilotStop()
    {
        if (_autopilot is { } old) Forget(old);
        if (!TryInt(AutopilotMovesInputField, out int moves) || !TryInt(AutopilotPlaysInputField, out int plays)) return;
        while (_levels.Count > 0)
        {
            var file = _levels.Pop();
            if (!LoadCustomLevel(file)) continue;
            _autopilotMoves = moves;
            var autopilot = new Autopilot();
            autopilot.OnMove += OnAutopilotMove;
            autopilot.OnAutopilotStop += OnAutopilotStop;
            _autopilot = autopilot;
            if (!autopilot.Start(plays, moves))
            {
                Report($"{Path.GetFileName(file)} is not a swap level; the automatic player goes on to the next file.");
                Forget(autopilot);
                continue;
            }
            StartTimeLabel();
            return;
        }
    }

    /// <summary>Replaces the board with the level of the file; false, reported, when it can't be read or laid out.</summary>
    bool LoadCustomLevel(string file)
    {
        FieldAssistant.main?.RemoveField();
        Project.randomSeed = HostRandom.Range(9, 999);
        try
        {
            var loader = Loader.Instance?.LevelsLoader ?? throw new InvalidOperationException("there is no level list");
            if (loader.GetCustomDesign(file) is not { } design) throw new InvalidOperationException("the file is gone");
            LevelDesign.selected = design;
            SessionAssistant.main?.StartSession(design);
            return SessionInfo.current is { rule: not null } session && session.rule.IsAlive();
        }
        catch (Exception e) when (e is LevelFormatException or InvalidOperationException or IOException)
        {
            Report($"{Path.GetFileName(file)} can't be played: {e.Message}");
            return false;
        }
    }

    /// <summary>Shows the moves of the current play over the move budget.</summary>
    public void OnAutopilotMove(int moves)
    {
        if (AutopilotPlaysLabel is not null)
            AutopilotPlaysLabel.text = moves.ToString(CultureInfo.InvariantCulture) + "/" + _autopilotMoves.ToString(CultureInfo.InvariantCulture);
    }

    void StartTimeLabel()
    {
        if (_autopilotTimeRoutine is null) _autopilotTimeRoutine = StartRoutine(TimeLabel());
    }

    IEnumerator TimeLabel()
    {
        if (AutopilotTimeLabel is not null) AutopilotTimeLabel.SceneObject.SetActive(true);
        _starAutopilotTime = DateTime.UtcNow;
        while (true)
        {
            if (AutopilotTimeLabel is not null)
                AutopilotTimeLabel.text = ((long)(DateTime.UtcNow - _starAutopilotTime).TotalSeconds).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
    }
}
