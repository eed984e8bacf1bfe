/// <summary>
/// Sits on an animated model: its clips call these operations by name at keyed frames, and the impact
/// events are passed on to the character above the model.
/// </summary>
public sealed class AnimFBControl : Component
{
    /// <summary>The first character in this component's parent chain.</summary>
    public ICharacter? character;
    /// <summary>The animation controller of this object.</summary>
    public Animator? anim;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        character = GetComponentInParent<ICharacter>();
    }

    // Clips fire these three; nothing needs to happen on them, but they must find a receiver.
    public void StopAnim() { }
    public void RunAnim() { }
    public void AnimAttackStart() { }

    public void LeftPunchAnim() => character?.GetAnimFeedbackLeftPunch();
    public void RightPunchAnim() => character?.GetAnimFeedbackRightPunch();
    public void HammerAnimHit() => character?.GetAnimFeedbackHammerHit();
}
