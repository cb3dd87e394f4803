/*
 * Builds the cheat panel and the log console in code as one template tree, with no stored layout
 * behind it. Template adds DebugUI to the root, gives it the fields and labels it reads or writes,
 * and hooks the panel's buttons to its methods; Console then does the same wiring for DebugPanel
 * on a second child of that root. The private Add helpers make the controls and place them from
 * the parent's top left, in canvas units. Rows for the lists are separate templates, stored on the
 * two components. Nothing is kept between calls, so each call gives a new tree.
 */
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The developer canvas the boot makes with the debug flag: the cheat panel (a small show button opening its body:
/// the message line and the save snapshots with their scrolling list) and the log console, above every popup. Plain
/// shapes and the system font: it is a developer's tool.
/// </summary>
public static class DeveloperCanvas
{
    public const string TemplateName = "DebugCanvas";
    /// <summary>Above the popups' canvas.</summary>
    public const int CanvasOrder = BootScene.PopupCanvasOrder + 50;
    /// <summary>
    /// The default for labels, buttons and fields; list rows and the console pass 22 instead, and
    /// dropdowns 26 and 24, to fit their lower boxes.
    /// </summary>
    const int FontSize = 30;
    /// <summary>Where the scrolling list starts in the panel body.</summary>
    const float ContentTop = 880;
    /// <summary>
    /// Channels run from 0 to 1, so an alpha of 0.9 lets a little of the game show through the
    /// panel.
    /// </summary>
    static readonly Color PanelColor = new(0.08f, 0.08f, 0.12f, 0.9f);
    static readonly Color ButtonColor = new(0.25f, 0.3f, 0.45f, 1f);
    static readonly Color FieldColor = new(0.95f, 0.95f, 0.95f, 1f);
    static readonly Color ListColor = new(0.18f, 0.2f, 0.3f, 1f);
    /// <summary>
    /// Sizes both a dropdown's item and the label inside it, so the two stay equal when it changes.
    /// </summary>
    const float DropdownRowHeight = 40f;

    /// <summary>The canvas template: the panel and the console.</summary>
    public static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate(TemplateName);
        var rect = RectTransform.Of(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = CanvasOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = PopupLook.ReferenceResolution;
        // Zero matches the width alone: the canvas keeps the reference width on a screen of any
        // shape, so the fixed x positions below hold, while its height in canvas units varies with
        // the screen.
        scaler.matchWidthOrHeight = 0f;

        // Added before any control, because the click handlers below are bound to methods of this
        // very instance.
        var ui = root.AddComponent<DebugUI>();
        // A child of the canvas and not of the window, so it stays when the window is inactive. It
        // ends at y 70 and the window starts at 80, so neither covers the other.
        var show = AddButton(rect, "ShowButton", "DBG", new RectF(0, 0, 110, 70));
        show.onClick.AddListener(ui.ShowDebugWindow);

        var window = root.CreateChild("DebugWindow");
        var body = RectTransform.Of(window);
        // The height of 1200 is used again for the scrolling list at the end of the body; change
        // both together. The body ends at y 1280, just above the console at 1300.
        PopupLook.Place(body, new RectF(0, 80, 1080, 1200));
        window.AddComponent<Image>().color = PanelColor;
        ui.DebugWindow = window;
        ui.MessageLabel = AddLabel(body, "Message", "", new RectF(20, 10, 700, 60), DebugPanel.warningColor);
        ui.CameraXInput = AddField(body, "CameraX", new RectF(730, 10, 105, 60));
        ui.CameraYInput = AddField(body, "CameraY", new RectF(845, 10, 105, 60));
        ui.CameraZoomInput = AddField(body, "CameraZoom", new RectF(960, 10, 100, 60));

        ui.LevelStartInputField = AddField(body, "LevelInput", new RectF(20, 80, 160, 70));
        // The left edge of the next button in the current row. Command shares this variable and
        // moves it on, so each row has to set it before its first Command, and the order of the
        // calls is the order on screen.
        float x = 200;
        void Command(float y, string name, string caption, float width, Action action)
        {
            // The caller's width also sets where the next button goes, with a gap of 15. In the
            // first row Start takes 200 to 350, Next begins at 365, and Restart ends at 960 of the
            // body's 1080.
            AddButton(body, name, caption, new RectF(x, y, width, 70)).onClick.AddListener(action);
            x += width + 15;
        }
        Command(80, "StartLevel", "Start", 150, ui.StartLevel);
        Command(80, "NextLevel", "Next", 140, ui.NextLevelStart);
        Command(80, "Win", "Win", 120, ui.WinLevel);
        Command(80, "Fail", "Fail", 120, ui.FailLevel);
        Command(80, "Restart", "Restart", 170, ui.RestartLevel);

        // What comes back is the caption and not the dropdown, so DebugUI has the choice as the
        // label's text, not as an index.
        ui.DropDownLabel = AddChooser(body, "ResourceDropdown", DebugUI.ResourceLabels, new RectF(20, 160, 380, 70));
        ui.ResourceInput = AddField(body, "ResourceInput", new RectF(415, 160, 200, 70));
        x = 630;
        Command(160, "GetResources", "Grant", 190, ui.GetResources);
        Command(160, "GetUnlimResource", "Unlimited", 225, ui.GetUnlimResource);

        ui.DropDownLanguage = AddChooser(body, "LanguageDropdown", ["English", "Russian"], new RectF(20, 240, 300, 70));
        x = 335;
        Command(240, "ChangeLanguage", "Language", 220, ui.ChangeLanguage);
        ui.TimeScaleInputField = AddField(body, "TimeScaleInput", new RectF(600, 240, 200, 70));
        x = 815;
        // Starts at 815 and ends at 1060, which leaves the same margin of 20 as on the left; a
        // wider caption would need the row laid out again.
        Command(240, "ChangeTimeScale", "Time scale", 245, ui.ChangeTimeScale);

        ui.PopupInputField = AddField(body, "PopupInput", new RectF(20, 320, 400, 70));
        x = 435;
        Command(320, "OpenPopup", "Popup", 170, ui.OpenPopup);
        Command(320, "RestartOffer", "Offer again", 260, ui.RestartOffer);

        ui.SaveInputField = AddField(body, "SaveInput", new RectF(20, 400, 500, 70));
        AddButton(body, "SaveButton", "Save", new RectF(540, 400, 220, 70)).onClick.AddListener(ui.SaveProgress);
        var list = AddButton(body, "ShowSavesButton", DebugUI.ShowText, new RectF(780, 400, 280, 70));
        list.onClick.AddListener(ui.ShowProgress);
        // The button's one text is the caption AddButton gave it. DebugUI gets it next to the
        // button's own handler, so the wording can be changed; the argument makes the search take
        // in inactive objects too.
        ui.SaveButtonText = list.GetComponentInChildren<Text>(true);

        ui.InputQuestName = AddField(body, "QuestInput", new RectF(20, 480, 400, 70));
        x = 435;
        Command(480, "MakeQuest", "Play", 140, ui.MakeQuest);
        Command(480, "ActivateQuest", "Activate", 200, ui.ActivateQuest);
        Command(480, "GetActiveQuests", "Active", 170, ui.GetActiveQuests);

        ui.ObjectInputField = AddField(body, "ObjectInput", new RectF(20, 560, 300, 70));
        ui.StateInputField = AddField(body, "StateInput", new RectF(335, 560, 300, 70));
        x = 650;
        Command(560, "ChangeObjectState", "State", 150, ui.ChangeObjectState);
        Command(560, "ChangeObjectStateMinus", "-", 90, ui.ChangeObjectStateMinus);
        Command(560, "ChangeObjectStatePlus", "+", 90, ui.ChangeObjectStatePlus);

        x = 20;
        Command(640, "MusicStateChange", "Music", 150, ui.MusicStateChange);
        Command(640, "SoundsStateChange", "Sounds", 160, ui.SoundsStateChange);
        Command(640, "UnloadSounds", "Unload", 160, ui.UnloadSounds);
        Command(640, "ScheduleNotification", "Notify", 160, ui.ScheduleNotification);
        Command(640, "RemoveNotification", "Unnotify", 190, ui.RemoveNotification);
        // Ends at 1035, so this row has no room for another button within the body's 1080.
        Command(640, "ClearProgress", "Wipe", 120, ui.ClearProgress);

        x = 20;
        Command(720, "StartRecord", "Record", 170, ui.StartRecord);
        Command(720, "GetPreviousStep", "Undo", 140, ui.GetPreviousStep);
        // The two fields are not made by Command, so they are placed from the current x by hand.
        // After Record and Undo x is 360, which puts them at 360 and 485.
        ui.AutopilotPlaysInputField = AddField(body, "AutopilotPlays", new RectF(x, 720, 110, 70));
        ui.AutopilotMovesInputField = AddField(body, "AutopilotMoves", new RectF(x + 125, 720, 110, 70));
        // Steps over both fields, each 110 wide with a gap of 15, so Auto starts at 610.
        x += 250;
        Command(720, "StartAutopilot", "Auto", 120, ui.StartAutopilot);
        Command(720, "EndAutopilot", "Stop", 110, ui.EndAutopilot);
        Command(720, "LoadCustomLevels", "Files", 130, ui.LoadCustomLevels);
        ui.AutopilotPlaysLabel = AddLabel(body, "AutopilotPlaysLabel", "", new RectF(20, 800, 200, 60), Color.white);
        ui.AutopilotTimeLabel = AddLabel(body, "AutopilotTimeLabel", "", new RectF(240, 800, 150, 60), Color.white);
        // Switched off in the template itself, so the time stays hidden until something activates
        // it.
        ui.AutopilotTimeLabel.SceneObject.SetActive(false);
        x = 400;
        Command(800, "SendEvent", "Event", 120, ui.SendEvent);
        Command(800, "CustomCrash", "Log line", 160, ui.CustomCrash);
        Command(800, "SimpleCrash", "Crash", 120, ui.SimpleCrash);
        Command(800, "HardCrash", "Hard", 110, ui.HardCrash);

        // The height is what the body has left: 1200 - 880 - 10 = 310. The width of 1040 is also
        // the width of the save and quest rows, so they fill the list exactly. The command row
        // above ends at 870, just clear of it.
        ui.Content = AddScrollList(body, "Content", new RectF(20, ContentTop, 1040, 1200 - ContentTop - 10));
        ui.SaveTemplate = SaveRow();
        ui.QuestObject = QuestRow();

        Console(rect);
        return root;
    }

    /// <summary>A snapshot row: its folder and the restore and delete buttons, <see cref="DebugUI.RowHeight"/> tall.</summary>
    static SceneObject SaveRow()
    {
        var row = SceneObject.CreateTemplate("SaveRow");
        var rect = RectTransform.Of(row);
        rect.sizeDelta = new Vector2(1040, DebugUI.RowHeight);
        // Has to exist before the two buttons, whose handlers are bound to it.
        var save = row.AddComponent<DebugSave>();
        // The name ends at 760, Load runs from 780 to 900 and Delete from 910 to 1040, the row's
        // full width.
        save.NameLabel = AddLabel(rect, "Name", "", new RectF(0, 0, 760, DebugUI.RowHeight), Color.white, 22);
        AddButton(rect, "Load", "Load", new RectF(780, 0, 120, DebugUI.RowHeight), 22).onClick.AddListener(save.LoadClick);
        AddButton(rect, "Delete", "Delete", new RectF(910, 0, 130, DebugUI.RowHeight), 22).onClick.AddListener(save.DeleteClick);
        return row;
    }

    /// <summary>A quest row: the quest's name on a button that plays it.</summary>
    static SceneObject QuestRow()
    {
        var row = SceneObject.CreateTemplate("QuestRow");
        var rect = RectTransform.Of(row);
        rect.sizeDelta = new Vector2(1040, DebugUI.RowHeight);
        // The image lies on the row itself, and the label takes no touches, so a press anywhere on
        // the row reaches the button.
        row.AddComponent<Image>().color = ButtonColor;
        var quest = row.AddComponent<DebugQuest>();
        quest.Button = row.AddComponent<Button>();
        quest.Text = AddLabel(rect, "Name", "", new RectF(10, 0, 1020, DebugUI.RowHeight), Color.white, 22);
        return row;
    }

    /// <summary>The log console along the bottom of the screen, locked (faded, touch-through) at start.</summary>
    static void Console(RectTransform canvas)
    {
        var o = canvas.SceneObject.CreateChild("DebugPanel");
        var rect = RectTransform.Of(o);
        PopupLook.Place(rect, new RectF(0, 1300, 1080, 620));
        var console = o.AddComponent<DebugPanel>();
        console.group = o.AddComponent<CanvasGroup>();

        var bar = o.CreateChild("ControlPanel");
        var barRect = RectTransform.Of(bar);
        PopupLook.Place(barRect, new RectF(0, 0, 1080, 60));
        console.controlPanel = bar;
        float x = 0;
        Button Tool(string name, string caption)
        {
            // Shares x in the same way as the panel's Command, with buttons of one width. The six
            // tools start at 0, 155 and so on to 775, so the last ends at 925, just short of the
            // unlock button at 930.
            var b = AddButton(barRect, name, caption, new RectF(x, 0, 150, 60), 22);
            x += 155;
            return b;
        }
        console.lockButton = Tool("Lock", "Lock");
        console.clearButton = Tool("Clear", "Clear");
        console.deflogButton = Tool("DefLog", "Log");
        console.showAllButton = Tool("ShowAll", "All");
        console.hideAllButton = Tool("HideAll", "None");
        console.closeButton = Tool("Close", "Close");

        // A sibling of the control bar and not its child, so either can be shown while the other
        // is inactive.
        var unlock = o.CreateChild("UnlockPanel");
        var unlockRect = RectTransform.Of(unlock);
        PopupLook.Place(unlockRect, new RectF(930, 0, 150, 60));
        console.unlockPanel = unlock;
        console.unlockButton = AddButton(unlockRect, "Unlock", "Unlock", new RectF(0, 0, 150, 60), 22);

        var categories = o.CreateChild("Categories");
        console.categoryContent = RectTransform.Of(categories);
        // The console is stacked by hand: tools from 0 to 60, categories from 65 to 115, the log
        // from 120 to 620, which is the console's full height. A taller strip means moving the
        // ones below it.
        PopupLook.Place(console.categoryContent, new RectF(0, 65, 1080, 50));
        categories.AddComponent<HorizontalLayoutGroup>().spacing = 5;

        console.logContent = AddScrollList(rect, "Log", new RectF(0, 120, 1080, 500));

        var text = SceneObject.CreateTemplate("LogRow");
        RectTransform.Of(text).sizeDelta = new Vector2(1080, 28);
        var label = text.AddComponent<Text>();
        label.fontSize = 20;
        // Log text can hold angle brackets; with rich text off they are shown as written and not
        // taken as markup.
        label.supportRichText = false;
        // Lets a drag that starts on a row pass through to the list's window, which does the
        // scrolling.
        label.raycastTarget = false;
        console.textItemTemplate = text;

        var action = SceneObject.CreateTemplate("LogAction");
        var actionRect = RectTransform.Of(action);
        actionRect.sizeDelta = new Vector2(400, 40);
        action.AddComponent<Image>().color = ButtonColor;
        action.AddComponent<Button>();
        AddLabel(actionRect, "Label", "", new RectF(0, 0, 400, 40), Color.white, 22);
        console.buttonItemTemplate = action;

        var category = SceneObject.CreateTemplate("LogCategory");
        var categoryRect = RectTransform.Of(category);
        categoryRect.sizeDelta = new Vector2(160, 50);
        category.AddComponent<Button>();
        // Made before the label, since later siblings are drawn over earlier ones; the other way
        // round the image would cover the text.
        var image = category.CreateChild("Image");
        PopupLook.Place(RectTransform.Of(image), new RectF(0, 0, 160, 50));
        image.AddComponent<Image>();
        AddLabel(categoryRect, "Label", "", new RectF(0, 0, 160, 50), Color.black, 22);
        console.categoryItemTemplate = category;
    }

    static Text AddLabel(RectTransform parent, string name, string text, RectF at, Color color, int size = FontSize)
    {
        var o = parent.SceneObject.CreateChild(name);
        PopupLook.Place(RectTransform.Of(o), at);
        var label = o.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = TextAnchor.MiddleLeft;
        label.supportRichText = false;
        // Labels lie on top of buttons, fields and rows, and would otherwise catch the touches
        // meant for the control beneath.
        label.raycastTarget = false;
        return label;
    }

    static Button AddButton(RectTransform parent, string name, string caption, RectF at, int size = FontSize)
    {
        var button = AddControl<Button>(parent, name, at, ButtonColor);
        // The label covers the whole button, so centring it centres the caption on the button. It
        // takes the size from the same rectangle, so the two cannot drift apart.
        var label = AddLabel(RectTransform.Of(button.SceneObject), "Caption", caption, new RectF(0, 0, at.width, at.height), Color.white, size);
        label.alignment = TextAnchor.MiddleCenter;
        return button;
    }

    /// <summary>A control on a plain coloured image of its own, placed from the parent's top left.</summary>
    static T AddControl<T>(RectTransform parent, string name, RectF at, Color color) where T : Selectable, new()
    {
        var o = parent.SceneObject.CreateChild(name);
        PopupLook.Place(RectTransform.Of(o), at);
        // Serves twice: it is the surface that receives touches and the graphic the control tints
        // for its states.
        var image = o.AddComponent<Image>();
        image.color = color;
        var control = o.AddComponent<T>();
        control.targetGraphic = image;
        return control;
    }

    /// <summary>A dropdown of fixed labels: its caption shows the chosen one (the first at start); the text returned is that caption.</summary>
    static Text AddChooser(RectTransform parent, string name, IReadOnlyCollection<string> labels, RectF at)
    {
        var dropdown = AddControl<Dropdown>(parent, name, at, ButtonColor);
        dropdown.options = labels.ToList();
        // The first label matches the dropdown's starting choice. The list must not be empty, as
        // First throws on an empty one. The text is inset by 10 on each side, so a chooser 380
        // wide has 360 for it.
        dropdown.captionText = AddLabel(RectTransform.Of(dropdown.SceneObject), "Label", labels.First(), new RectF(10, 0, at.width - 20, at.height), Color.white, 26);
        var item = SceneObject.CreateTemplate("Item");
        RectTransform.Of(item).sizeDelta = new Vector2(at.width, DropdownRowHeight);
        var image = item.AddComponent<Image>();
        image.color = ListColor;
        item.AddComponent<Button>().targetGraphic = image;
        AddLabel(RectTransform.Of(item), "Label", "", new RectF(10, 0, at.width - 20, DropdownRowHeight), Color.white, 24);
        dropdown.itemTemplate = item;
        return dropdown.captionText;
    }

    /// <summary>A scrolling list's window at the place, its rows lined up in the returned content.</summary>
    static RectTransform AddScrollList(RectTransform parent, string name, RectF at)
    {
        var view = parent.SceneObject.CreateChild(name + "View");
        PopupLook.Place(RectTransform.Of(view), at);
        // Nearly clear, so that a drag anywhere on the window reaches the list.
        view.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.01f);
        var scroll = view.AddComponent<ScrollList>();
        // Rows belong under this child, which the list moves, and not under the fixed window. For
        // "Log" the window is named "LogView" and this child "Log".
        var content = view.CreateChild(name);
        var rect = RectTransform.Of(content);
        // The height starts at zero because there are no rows yet; the width is the window's.
        PopupLook.Place(rect, new RectF(0, 0, at.width, 0));
        content.AddComponent<VerticalLayoutGroup>();
        scroll.content = rect;
        return rect;
    }

    static InputField AddField(RectTransform parent, string name, RectF at)
    {
        var field = AddControl<InputField>(parent, name, at, FieldColor);
        // The field writes what is typed into this label. It is black because the field's
        // background is nearly white, and its inset of 10 on each side leaves 85 for text in a
        // camera field 105 wide.
        field.textComponent = AddLabel(RectTransform.Of(field.SceneObject), "Text", "", new RectF(10, 0, at.width - 20, at.height), Color.black);
        return field;
    }
}
