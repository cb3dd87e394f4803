using System.Collections;

namespace Qelvar.GameCore;

/// <summary>A screen character of the tutorials: a figure in a corner with named poses, one shown at a time.</summary>
public sealed class Character : ILiveContent, IAnimated
{
    [Runtime] public ContentAnimator? animator;
    [Runtime] public List<CharacterPose> poses = new();
    [Runtime] public CharacterPose? currentPose;

    public IEnumerable<string> GetAnimationNames()
    {
        yield return "Show";
        yield return "Hide";
    }

    protected internal override void Initialize()
    {
        animator = GetComponent<ContentAnimator>();
        poses = GetComponentsInChildren<CharacterPose>(includeInactive: true);
        foreach (var pose in poses) pose.SceneObject.SetActive(false);
    }

    /// <summary>Shows exactly the pose of that name (none when no pose has it).</summary>
    public void SetPose(string name)
    {
        currentPose = poses.FirstOrDefault(p => p.SceneObject.Name == name);
        foreach (var pose in poses) pose.SceneObject.SetActive(ReferenceEquals(pose, currentPose));
    }

    public bool IsPlaying => animator?.anim is { } anim && anim.isPlaying;

    public IEnumerator Show()
    {
        SceneObject.SetActive(true);
        if (animator is not null) yield return animator.PlayAndWait("Show");
    }

    public IEnumerator Hide()
    {
        if (animator is not null) yield return animator.PlayAndWait("Hide");
        SceneObject.SetActive(false);
    }
}

/// <summary>One pose of a character; its object's name is the pose's name.</summary>
public sealed class CharacterPose : Component
{
    /// <summary>Where a speech bubble attaches.</summary>
    public Transform? bubbleConnector;
}
