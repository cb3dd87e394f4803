namespace Qelvar.GameCore;

/// <summary>
/// The person's side of its animator, on the animator's object: clips' animation events and the state behaviours
/// call it, and it forwards to the person. It also shows and hides the prop groups that named animations use.
/// </summary>
public sealed class PersonAnimationProxy : Component
{
    /// <summary>A prop group: a name and the objects shown together.</summary>
    [Serializable]
    public sealed class PersonAnimationObject
    {
        public string Name = "";
        public List<SceneObject> Objects = new();
    }

    public IsoPersonFieldObject? _person;
    public List<PersonAnimationObject> _animationObjects = new();

    public IsoPersonFieldObject? Person => _person.IsAlive() ? _person : null;

    public void AnimationComplete() => Person?.PersonAnimationComplete();

    public void TurnAnimationRotate(float animationTime) => Person?.TurnAnimationRotate(animationTime);

    public void EndTurnAnimation() => Person?.EndTurnAnimation();

    public void ShowObject(string objName) => SetGroup(objName, true);

    public void HideObject(string objName) => SetGroup(objName, false);

    void SetGroup(string objName, bool active)
    {
        foreach (var group in _animationObjects)
        {
            if (group.Name != objName) continue;
            foreach (var o in group.Objects)
                if (o.IsAlive()) o.SetActive(active);
        }
    }
}

/// <summary>On a turn state: the heading follows the state's progress, and leaving the state ends the turn.</summary>
public sealed class PersonEndTurnAnimation : StateMachineBehaviour
{
    PersonAnimationProxy? _person;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        _person = animator.GetComponent<PersonAnimationProxy>();

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Proxy(animator)?.TurnAnimationRotate(stateInfo.normalizedTime);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Proxy(animator)?.EndTurnAnimation();

    PersonAnimationProxy? Proxy(Animator animator) => _person.IsAlive() ? _person : _person = animator.GetComponent<PersonAnimationProxy>();
}

/// <summary>On a state that ends a named animation: leaving it completes the animation.</summary>
public sealed class PersonCompleteAnimation : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<PersonAnimationProxy>()?.Person?.PersonAnimationComplete();
}

/// <summary>Shows a prop group while its state plays.</summary>
public sealed class PersonShowObjectInAnimation : StateMachineBehaviour
{
    public string _objectName = "";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<PersonAnimationProxy>()?.ShowObject(_objectName);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.GetComponent<PersonAnimationProxy>()?.HideObject(_objectName);
}
