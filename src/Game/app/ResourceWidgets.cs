using System.Globalization;
using System.Text;

namespace Qelvar.GameCore;

/// <summary>The welcome-back popup: a row for each resource given unlimited for a while.</summary>
public sealed class WelcomeBackPopup : Popup
{
    public const string PopupName = "WelcomeBackPopup";

    public UnlimResourceTemplate? _unlimResourceTemplate;
    public RectTransform? _resesParent;
    readonly List<UnlimResourceTemplate> _rows = new();

    public IReadOnlyList<UnlimResourceTemplate> Rows => _rows;

    public void Initialize(IEnumerable<UnlimResourceTemplate.UnlimResource> list)
    {
        if (!_unlimResourceTemplate.IsAlive()) return;
        foreach (var record in list)
        {
            if (record is null) continue;
            var copy = World.Instantiate(_unlimResourceTemplate!.SceneObject, _resesParent.IsAlive() ? _resesParent!.Transform : null);
            var row = copy.GetComponent<UnlimResourceTemplate>()!;
            row.Initialize(record);
            copy.SetActive(true);
            _rows.Add(row);
        }
    }
}

/// <summary>A button's component that opens the welcome-back popup with its list of resources.</summary>
public sealed class OpenWelcomeBackPopup : Component
{
    public string _popupName = WelcomeBackPopup.PopupName;
    public List<UnlimResourceTemplate.UnlimResource> _listOfResources = new();

    protected internal override void Awake() => GetComponent<Button>()?.onClick.AddListener(OpenPopup);

    public void OpenPopup() =>
        Loader.Instance?.PopupManager?.OpenPopup(_popupName, true, popup =>
        {
            if (popup is WelcomeBackPopup welcome) welcome.Initialize(_listOfResources);
        });
}

/// <summary>One row of the welcome-back popup: the resource's picture, its hours and minutes, the infinity mark.</summary>
public sealed class UnlimResourceTemplate : Component
{
    /// <summary>One resource of the welcome-back popup.</summary>
    public sealed class UnlimResource
    {
        public Sprite? Sprite;
        public int Hours;
        public int Minutes;
        public bool ShowUnlimSprite;
    }

    public Image? _resourceIcon;
    public Text? _timeLabel;
    public SceneObject? _infinityObject;

    public void Initialize(UnlimResource resource)
    {
        if (_resourceIcon.IsAlive()) _resourceIcon!.sprite = resource.Sprite;
        if (_timeLabel.IsAlive()) _timeLabel!.text = TimeText(resource.Hours, resource.Minutes);
        if (_infinityObject.IsAlive()) _infinityObject!.SetActive(resource.ShowUnlimSprite);
    }

    /// <summary>The hours with their word and a blank when there are any, then the minutes the same way.</summary>
    public static string TimeText(int hours, int minutes)
    {
        var text = new StringBuilder();
        if (hours > 0) text.Append(hours.ToString(CultureInfo.InvariantCulture)).Append(LocalizationManager.Text("h_word")).Append(' ');
        if (minutes > 0) text.Append(minutes.ToString(CultureInfo.InvariantCulture)).Append(LocalizationManager.Text("m_word")).Append(' ');
        return text.ToString();
    }
}

/// <summary>A label that shows a numeric resource's value and follows its changes.</summary>
public sealed class UpdatableResource : Component
{
    public string _esourceName = "";
    public Text? currentResourceObject;
    NumericResource? currentResource;

    protected internal override void Awake()
    {
        currentResource = Loader.Instance?.ResourceManager?.GetResourceByName(_esourceName) as NumericResource;
        if (currentResource is null)
        {
            Log.Error($"The label \"{SceneObject.Name}\" can't show \"{_esourceName}\": there is no numeric resource of that name.");
            return;
        }
        Show(currentResource);
        currentResource.ValueChanged += Show;
    }

    protected internal override void OnDestroy()
    {
        if (currentResource is not null) currentResource.ValueChanged -= Show;
    }

    void Show(NumericResource resource)
    {
        if (currentResourceObject.IsAlive()) currentResourceObject!.text = resource.Value.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// One life heart of the kit profile: opaque for the lives there are (all when the lives are full), the next one
/// as opaque as its refill has come, the rest transparent.
/// </summary>
public sealed class Heart : Component
{
    public int number;
    Image? image;
    Color color = Color.white;
    bool _reported;

    protected internal override void Awake()
    {
        image = GetComponent<Image>();
        if (image is null) return;
        color = image.color;
        color.a = 1f;
        image.color = color;
    }

    protected internal override void Update()
    {
        if (image is null) return;
        if (CurrentUser.main is not { } user)
        {
            if (!_reported) Log.Error($"The heart \"{SceneObject.Name}\" has no kit profile to show.");
            _reported = true;
            return;
        }
        color.a = Opacity(number, user[ItemID.life], user.lifeSystem.IsFull(), user.lifeSystem.GetLifeProgression());
        image.color = color;
    }

    public static float Opacity(int number, int lives, bool full, float progress)
    {
        if (full || number < lives) return 1f;
        return number == lives ? Math.Clamp(progress, 0f, 1f) : 0f;
    }
}

/// <summary>An animal card of the quest tablet: nothing, the animal greyed, or the animal in colour.</summary>
public sealed class AnimalTemplate : Component
{
    public string _animalName = "";
    public SceneObject? _activeImage;
    public SceneObject? _disableImage;
    public SceneObject? _fullAnimal;
    public SceneObject? _noneAnimal;

    public string AnimalName => _animalName;

    public void SetAnimalState(AnimalState state)
    {
        if (state is not (AnimalState.None or AnimalState.Disable or AnimalState.Active)) return;
        Set(_noneAnimal, state == AnimalState.None);
        Set(_fullAnimal, state != AnimalState.None);
        Set(_disableImage, state == AnimalState.Disable);
        Set(_activeImage, state == AnimalState.Active);
    }

    static void Set(SceneObject? o, bool active)
    {
        if (o.IsAlive()) o!.SetActive(active);
    }
}
