using System.Numerics;

namespace Qelvar.GameCore;

/// <summary>
/// The bomb meter's one-time explanation through the tutorial container: the board dimmed, a bubble that lifts
/// the meter over the dimming, and an arrow from the right at the meter; a tap on the bubble ends it.
/// </summary>
public sealed class BombMeterBubble : IBombMeterTutorial
{
    Dialogue? _dialogue;
    SpeechBubble? _bubble;
    DialogueArrow? _arrow;
    Action? _onClick;

    public bool Show(string text, int height, Vector3 arrowAt, Action onClick)
    {
        _dialogue = Dialogue.Shared();
        if (_dialogue is null) return false;
        _bubble = TutorialWidgets.MakeBubble(_dialogue);
        if (_bubble is null) return false;
        _dialogue.ShowOverlay();
        if (_dialogue.uiRoot.IsAlive()) _dialogue.uiRoot!.SetActive(true);
        _onClick = onClick;
        _bubble.Click += Clicked;
        _bubble.Say(text, height, ActionSay.HighLightType.RainbawballBooster, 1f, true);
        _arrow = TutorialWidgets.Spawn<DialogueArrow>();
        if (_arrow is not null)
        {
            _arrow.Autohide = false;
            _arrow.Show(arrowAt, DialogueArrow.ArrowDirection.Right);
        }
        return true;
    }

    void Clicked()
    {
        if (_bubble.IsAlive()) _bubble!.Click -= Clicked;
        _onClick?.Invoke();
    }

    public void Hide()
    {
        if (_dialogue.IsAlive()) _dialogue!.HideOverlay();
        if (_bubble.IsAlive())
        {
            _bubble!.ForceHide();
            _bubble.Kill();
        }
        if (_arrow.IsAlive()) _arrow!.Kill();
        _bubble = null;
        _arrow = null;
    }
}
