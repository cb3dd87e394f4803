using System.Collections;
using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The long press on home objects, on the lobby camera's object: holding a finger on an interactive object for
/// <see cref="HoldTime"/> with the camera moved by at most <see cref="InputOffsetPosition"/> opens the state
/// chooser for it; releasing earlier or moving the camera farther cancels. A progress indicator over the object
/// fills meanwhile.
/// </summary>
public sealed class ObjectClicker : Component
{
    public const float HoldTime = 1f;
    public const float InputOffsetPosition = 1f;

    /// <summary>The hold indicator shown over the pressed object (an overlay element).</summary>
    public SceneObject? _progressObject;
    /// <summary>Its filling picture.</summary>
    public Image? _progressImage;

    [Runtime] Camera? _playerCamera;
    [Runtime] Routine? _hold;

    /// <summary>The object being held, while a hold runs.</summary>
    public IsoFieldObject? Holding { get; private set; }

    protected internal override void Awake()
    {
        _playerCamera = GetComponent<Camera>();
        if (_progressObject.IsAlive()) _progressObject!.SetActive(false);
    }

    /// <summary>Starts the hold on an object (a hold already running ends first).</summary>
    public void HoldStart(IsoFieldObject isoFieldObject)
    {
        if (_hold is { IsDone: false }) _hold.Stop();
        _hold = StartRoutine(Hold(isoFieldObject));
    }

    IEnumerator Hold(IsoFieldObject target)
    {
        Holding = target;
        var camera = Camera.main ?? _playerCamera;
        if (_progressObject.IsAlive() && camera is not null)
        {
            var screen = camera.WorldToScreenPoint(target.Transform.Position);
            _progressObject!.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
            _progressObject.SetActive(true);
        }
        var start = (_playerCamera ?? camera)?.Transform.Position ?? Vector3.Zero;
        float elapsed = 0f, offset = 0f;
        SetFill(0f);
        while (true)
        {
            if (elapsed >= HoldTime)
            {
                EndHold();
                ShowSelectUi(target.Name);
                yield break;
            }
            if (offset > InputOffsetPosition || Input.GetMouseButtonUp(0))
            {
                EndHold();
                yield break;
            }
            elapsed += Time.deltaTime;
            offset = Vector3.Distance((_playerCamera ?? camera)?.Transform.Position ?? start, start);
            SetFill(elapsed);
            yield return null;
        }
    }

    void SetFill(float fill)
    {
        if (_progressImage.IsAlive()) _progressImage!.fillAmount = Math.Clamp(fill / HoldTime, 0f, 1f);
    }

    void EndHold()
    {
        Holding = null;
        if (_progressObject.IsAlive()) _progressObject!.SetActive(false);
    }

    /// <summary>Opens the state chooser for the named object.</summary>
    public void ShowSelectUi(string objectName)
    {
        var chooser = ComponentProvider.Instance?.GetCachedComponent(typeof(SelectUI)) as SelectUI ?? World.FindObjectOfType<SelectUI>();
        if (chooser is null)
        {
            Log.Error("There is no state chooser to open for " + objectName + ".");
            return;
        }
        chooser.Show(objectName, null);
    }
}
