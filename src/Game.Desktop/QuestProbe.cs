using System.Globalization;
using System.Text;
using Qelvar.GameCore;

namespace Qelvar.Desktop;

/// <summary>
/// The lobby's story in "key=value" words, added to the status line of <see cref="WindowControl"/> (the window tests
/// wait on them): "quest" the quest whose main queues run (none); "dialog" the dialogue window shown: none, typing,
/// typed (whole, waiting for the tap that goes on) or read (tapped, still up); "dialogChars" the characters typed;
/// "dialogScript" cyrillic when the text shown has Cyrillic letters, else latin (none without a window);
/// "hero" Hero's tile (x,y) or hidden; "houseState" the house's look; "language" the texts' language; "comics" 1 while a
/// comic waits for its tap; "lobbyTutorial" the lobby tutorial's step (none outside the lobby); "tablet" the cards
/// of the open tablet (0 when closed) and "tabletScript" cyrillic or latin by their titles.
/// </summary>
sealed class QuestProbe
{
    readonly World _world;
    readonly StringBuilder _line = new();
    DialogueController? _dialogues;
    IsoField? _field;

    public QuestProbe(World world) => _world = world;

    public string Describe()
    {
        if (!_dialogues.IsAlive()) _dialogues = _world.FindObjectOfType<DialogueController>();
        if (!_field.IsAlive()) _field = _world.FindObjectOfType<IsoField>();
        var inv = CultureInfo.InvariantCulture;
        var loader = Loader.Instance;
        _line.Clear();
        _line.Append("quest=").Append(Word(loader?.QuestController?.CurrentQuest?.Name));
        var dialog = _dialogues?.CurrentDialog as SimpleDialog;
        if (dialog is null || !dialog.IsAlive() || !dialog.SceneObject.ActiveInHierarchy) _line.Append(" dialog=none dialogChars=0 dialogScript=none");
        else
        {
            string state = dialog.IsTyping ? "typing" : dialog.IsWaiting ? "typed" : "read";
            var shown = RichText.Strip(dialog.ShownText);
            _line.Append(" dialog=").Append(state).Append(inv, $" dialogChars={shown.Length}");
            _line.Append(" dialogScript=").Append(shown.Any(c => c is >= '\u0400' and <= '\u04FF') ? "cyrillic" : "latin");
        }
        var hero = _field?.GetIsoFieldObjectByName("Hero") as IsoPersonFieldObject;
        if (hero is null || !hero.SceneObject.ActiveSelf) _line.Append(" hero=hidden");
        else _line.Append(inv, $" hero={MathF.Round(hero.IsoPosition.X)},{MathF.Round(hero.IsoPosition.Y)}");
        var house = _field?.GetIsoFieldObjectByName("House") as IsoStaticFieldObject;
        _line.Append(" houseState=").Append(Word(house?.CurrentState));
        _line.Append(" language=").Append(Word(loader?.LocalizationManager?.GetCurrentLanguage()));
        _line.Append(" comics=").Append(_world.FindObjectOfType<Comics>() is { IsShown: true } ? '1' : '0');
        _line.Append(" lobbyTutorial=").Append(_world.FindObjectOfType<LobbyTutorial>() is { } tutorial ? tutorial.CurrentStage.ToString() : "none");
        var tablet = loader?.PopupManager?.CurrentPopup as TabletPopup;
        if (tablet is null || !tablet.IsAlive() || !tablet.SceneObject.ActiveInHierarchy) _line.Append(" tablet=0 tabletScript=none");
        else
        {
            var titles = string.Concat(tablet.Cards.Select(c => c._questTitle?.text ?? ""));
            _line.Append(inv, $" tablet={tablet.Cards.Count}");
            _line.Append(" tabletScript=").Append(titles.Any(c => c is >= '\u0400' and <= '\u04FF') ? "cyrillic" : "latin");
        }
        return _line.ToString();
    }

    static string Word(string? name) => string.IsNullOrEmpty(name) ? "none" : name.Replace(' ', '_');
}
