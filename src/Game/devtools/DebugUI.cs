using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The developer's cheat panel: a screen canvas the boot makes only with the game settings' debug flag, living for
/// the whole run. Its public operations are the handlers of the panel's buttons and fields. What goes wrong (a
/// refused name, an unreadable snapshot) is shown on its message line and logged.
/// </summary>
public sealed partial class DebugUI : Component
{
    /// <summary>The button text while the snapshot list is shown, and while it is hidden.</summary>
    public const string HideText = "Скрыть";
    public const string ShowText = "Показать";
    /// <summary>The height of one row of the scrolling list.</summary>
    public const float RowHeight = 30f;

    /// <summary>The panel body the show button opens and closes.</summary>
    public SceneObject? DebugWindow;
    /// <summary>The scrolling list that receives the quest and snapshot rows.</summary>
    public RectTransform? Content;
    public InputField? SaveInputField;
    public Text? SaveButtonText;
    /// <summary>The template of a snapshot row.</summary>
    public SceneObject? SaveTemplate;
    /// <summary>The panel's message line.</summary>
    public Text? MessageLabel;

    readonly List<DebugSave> _currentSaves = new();

    /// <summary>The snapshot rows shown now, newest first.</summary>
    public IReadOnlyList<DebugSave> CurrentSaves => _currentSaves;

    /// <summary>The last message shown on the panel.</summary>
    public string LastMessage { get; private set; } = "";

    protected internal override void Start()
    {
        DebugWindow?.SetActive(false);
    }

    /// <summary>The key that opens and closes the panel, beside its show button.</summary>
    public const KeyCode ToggleKey = KeyCode.F12;

    protected internal override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) ShowDebugWindow();
        FollowRecordedLevel();
    }

    /// <summary>The lobby camera's x, y and zoom, shown when the panel opens (for reading only).</summary>
    public InputField? CameraXInput, CameraYInput, CameraZoomInput;

    /// <summary>Opens or closes the panel body; opening it shows the lobby camera's place and zoom when there is one.</summary>
    public void ShowDebugWindow()
    {
        if (DebugWindow is null) return;
        DebugWindow.SetActive(!DebugWindow.ActiveSelf);
        if (!DebugWindow.ActiveSelf || World.FindObjectOfType<CameraController>() is not { } camera) return;
        var position = (camera.PlayerCamera?.Transform ?? camera.Transform).Position;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (CameraXInput is not null) CameraXInput.text = position.X.ToString(inv);
        if (CameraYInput is not null) CameraYInput.text = position.Y.ToString(inv);
        if (CameraZoomInput is not null) CameraZoomInput.text = camera.Zoom.ToString(inv);
    }

    /// <summary>
    /// Wipes the progress: every preference, and every file directly in the data folder (its folders, the
    /// snapshots among them, stay); then quits.
    /// </summary>
    public void ClearProgress()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        try
        {
            foreach (var file in Directory.GetFiles(AppPaths.DataFolder))
                try { File.Delete(file); }
                catch (Exception e) when (AtomicFile.IsFileError(e)) { Report($"{file} could not be deleted: {e.Message}"); }
        }
        catch (Exception e) when (AtomicFile.IsFileError(e)) { Report($"The data folder could not be listed: {e.Message}"); }
        Application.Quit();
    }

    /// <summary>Shows a problem on the panel's message line and logs it.</summary>
    public void Report(string message)
    {
        LastMessage = message;
        if (MessageLabel is not null) MessageLabel.text = message;
        Log.Warning(message);
    }

    // ---- save snapshots ----

    /// <summary>Stores the player's progress under the typed name (replacing a snapshot of that name); a refused name saves nothing.</summary>
    public void SaveProgress()
    {
        var name = SaveInputField?.text ?? "";
        if (SaveSnapshots.Save(name, PlayerPrefs.Store, out var problem) is null)
        {
            Report(problem!);
            return;
        }
        LastMessage = "";
        if (MessageLabel is not null) MessageLabel.text = "";
        if (SaveButtonText?.text == HideText) CalculateProgress();
    }

    /// <summary>Shows the snapshot list, or hides it when it is shown.</summary>
    public void ShowProgress()
    {
        if (SaveButtonText?.text == HideText)
        {
            ClearSaveRows();
            SaveButtonText.text = ShowText;
            return;
        }
        CalculateProgress();
        if (SaveButtonText is not null) SaveButtonText.text = HideText;
    }

    /// <summary>Rebuilds the snapshot list, newest first; the list is exactly as tall as its rows.</summary>
    public void CalculateProgress()
    {
        ClearSaveRows();
        if (SaveTemplate is null || Content is null) return;
        foreach (var folder in SaveSnapshots.List())
        {
            var row = World.Instantiate(SaveTemplate, Content.Transform);
            row.SetActive(true);
            row.Transform.LocalPosition = Vector3.Zero;
            var save = row.GetComponent<DebugSave>() ?? row.AddComponent<DebugSave>();
            save.Panel = this;
            if (save.NameLabel is not null) save.NameLabel.text = folder;
            _currentSaves.Add(save);
        }
        ListHeight();
    }

    /// <summary>The order of two snapshot folders by creation time: 0 equal, -1 when A is newer, otherwise 1.</summary>
    public static int CompareSaves(string a, string b) =>
        SaveSnapshots.Compare(Directory.GetCreationTimeUtc(a), Directory.GetCreationTimeUtc(b));

    void ClearSaveRows()
    {
        foreach (var row in _currentSaves)
            if (row.IsAlive()) World.DestroyObject(row.SceneObject);
        _currentSaves.Clear();
    }
}
