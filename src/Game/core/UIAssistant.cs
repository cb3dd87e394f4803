using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The overlay's pages and panels: every <see cref="CPanel"/> below the manager and below its extra roots
/// (<see cref="UImodules"/>), and named pages that each show a selection of them. Shows the default page at
/// start, keeps the last 100 shown pages and announces screen-size changes.
/// </summary>
public sealed class UIAssistant : BehaviourAssistant<UIAssistant>
{
    public const int MaxHistory = 100;

    /// <summary>A named selection of panels shown together.</summary>
    [Serializable]
    public sealed class Page
    {
        public string name = "";
        public List<CPanel> panels = new();
        /// <summary>Panels the page leaves as they are.</summary>
        public List<CPanel> ignoring_panels = new();
        /// <summary>The page's labels, trimmed and upper-cased when the manager is created.</summary>
        public string[] tags = [];
        public bool default_page;
        public bool setTimeScale = true;
        public float timeScale = 1f;

        public bool HasTag(string tag)
        {
            var t = (tag ?? "").ToUpperInvariant();
            return tags.Any(x => x == t);
        }

        public override string ToString() => "page " + name;
    }

    /// <summary>Further overlay roots whose panels are managed too.</summary>
    public List<SceneObject> UImodules = new();
    [Runtime] public Vector2 screenSize;
    [Runtime] public List<CPanel> panels = new();
    public List<Page> pages = new();
    [Runtime] public List<Page> history = new();

    /// <summary>Raised when the screen size changes.</summary>
    public static readonly Event onScreenResize = new();
    /// <summary>Raised after a page is shown.</summary>
    public static readonly Event<Page> onShowPage = new();

    protected override void OnAssistantCreated()
    {
        foreach (var page in pages)
            page.tags = (page.tags ?? []).Select(t => (t ?? "").Trim().ToUpperInvariant()).ToArray();
        screenSize = new Vector2(Screen.width, Screen.height);
    }

    protected internal override void Start()
    {
        panels = GetComponentsInChildren<CPanel>(true);
        foreach (var module in UImodules)
            if (module.IsAlive()) panels.AddRange(module.GetComponentsInChildren<CPanel>(true));
        if (GetDefaultPage() is { } page) ShowPage(page, true);
    }

    protected internal override void Update()
    {
        var size = new Vector2(Screen.width, Screen.height);
        if (size == screenSize) return;
        screenSize = size;
        onScreenResize.Invoke();
    }

    protected internal override void OnDestroy()
    {
        onScreenResize.RemoveAll();
        onShowPage.RemoveAll();
    }

    public void ShowPage(string name) => ShowPage(name, false);

    public void ShowPage(string name, bool immediate)
    {
        var page = pages.FirstOrDefault(p => p.name == name);
        if (page is not null) ShowPage(page, immediate);
    }

    public void ShowPage(Page page, bool immediate)
    {
        if (CPanel.uiAnimation > 0) return;
        if (history.Count > 0 && ReferenceEquals(history[^1], page)) return;
        history.Add(page);
        if (history.Count > MaxHistory) history.RemoveAt(0);
        foreach (var panel in panels.ToArray())
        {
            if (!panel.IsAlive()) continue;
            if (page.panels.Contains(panel)) panel.SetVisible(true, immediate);
            else if (page.ignoring_panels.Contains(panel)) continue;
            else if (!panel.freez) panel.SetVisible(false, immediate);
        }
        onShowPage.Invoke(page);
        if (page.setTimeScale) Time.timeScale = page.timeScale;
    }

    /// <summary>
    /// Goes back: shows the page before the current one and takes both the left page and the new entry off the
    /// history, so that the history ends with the page shown and a second back goes further back.
    /// </summary>
    public void ShowPreviousPage()
    {
        if (CPanel.uiAnimation > 0 || history.Count < 2) return;
        var left = history[^1];
        var target = history[^2];
        ShowPage(target, false);
        if (history.Count >= 2 && ReferenceEquals(history[^1], target) && ReferenceEquals(history[^2], left))
            history.RemoveRange(history.Count - 2, 2);
    }

    CPanel? Panel(string name) => panels.FirstOrDefault(p => p.IsAlive() && p.Name == name);

    public void FreezPanel(string name, bool value)
    {
        if (Panel(name) is { } panel) panel.freez = value;
    }

    public void SetPanelVisible(string name, bool visible, bool immediate)
    {
        Panel(name)?.SetVisible(visible, immediate);
    }

    public void HideAll(bool immediate)
    {
        foreach (var panel in panels.ToArray())
            if (panel.IsAlive()) panel.SetVisible(false, immediate);
    }

    public Page? GetCurrentPage() => history.Count > 0 ? history[^1] : GetDefaultPage();

    public Page? GetDefaultPage() => pages.FirstOrDefault(p => p.default_page);
}
