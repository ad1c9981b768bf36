using System.Numerics;
using Quorvel.Engine;

/// <summary>The tutorial's pointing hand: "HandAnimation" presses once.</summary>
public sealed class Hand : Behaviour
{
    public const string TapClip = "HandAnimation";

    public Animator? animator;

    protected override void OnStart() => animator ??= Owner.GetBehaviour<Animator>();

    public void Play() => animator?.Play(TapClip);

    /// <summary>"Idle" holds; "HandAnimation" dips the hand to 0.85 of its size and back in 0.6 s.</summary>
    public static void BuildClips(Animator animator, SceneObject hand)
    {
        animator.AddState("Idle", 0f).OnProgress(_ => hand.LocalScale = Vector2.One);
        animator.AddState(TapClip, 0.6f).OnProgress(p => hand.LocalScale = Vector2.One * (1f - 0.15f * MathF.Sin(p * MathF.PI)));
        animator.AddTransition(TapClip, "Idle").WithExitTime();
    }
}
