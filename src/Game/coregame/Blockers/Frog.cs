using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// A jumping blocker on a tile. A hop opens its hands, swells to 1.5 and back in 0.5 s while it moves to the new
/// tile in 0.5 s, turned towards it, drawn above the other overlay objects; the hands close 0.35 s in. When the
/// blockers leave, each frog makes two long hops off the board, to (-2.7, 1.4) and then (-7.3, 3.8).
/// </summary>
public sealed class Frog : Behaviour
{
    public const string OpenParameter = "Open";
    public static readonly Vector2 FirstExitPoint = new(-2.7f, 1.4f);
    public static readonly Vector2 LastExitPoint = new(-7.3f, 3.8f);

    public Animator? animator;

    public Image? body;

    private Vector2 _baseScale = Vector2.One;

    protected override void OnStart()
    {
        animator ??= Owner.GetBehaviour<Animator>();
        _baseScale = Owner.LocalScale;
    }

    public void MoveFrog(Vector3 end)
    {
        var target = new Vector2(end.X, end.Y);
        Hop(target, 1.5f, 0.25f, 1f, 0.25f, 0.5f, 0.3f);
    }

    public void ExitFrog() => StartSequence(Exit());

    public void OpenHand() => animator?.SetBool(OpenParameter, true);

    public void CloseHand() => animator?.SetBool(OpenParameter, false);

    private IEnumerator Exit()
    {
        Hop(FirstExitPoint, 1.5f, 0.25f, 0.8f, 0.25f, 0.5f, 0.3f);
        yield return new WaitSeconds(0.5f + 1f);
        Hop(LastExitPoint, 1.3f, 0.5f, 0.8f, 0.5f, 1f, 0.2f);
    }

    private void Hop(Vector2 target, float swell, float swellSeconds, float endScale, float shrinkSeconds, float moveSeconds, float turnSeconds)
    {
        OpenHand();
        Owner.KillTweens();
        Owner.SetAsLastSibling();
        Tween.Sequence()
            .Append(Owner.ScaleTo(_baseScale * swell, swellSeconds))
            .Append(Owner.ScaleTo(_baseScale * endScale, shrinkSeconds))
            .SetLink(Owner);
        Owner.MoveTo(target, moveSeconds).SetEase(Ease.InOutQuad).SetLink(Owner);
        Owner.RotateTo(OverlayParts.FacingAngle(Owner.Position, target), turnSeconds).SetLink(Owner);
        After(0.35f, CloseHand);
    }

    /// <summary>"Open" shows the frog with its hands up; its clips only pick the picture.</summary>
    public static void BuildClips(Animator animator, Image body)
    {
        animator.AddState("Sitting", 0f).OnProgress(_ => body.Sprite = ArtNames.Frog);
        animator.AddState("HandsOpen", 0f).OnProgress(_ => body.Sprite = ArtNames.FrogOpen);
        animator.AddTransition("Sitting", "HandsOpen", AnimatorCondition.IsTrue(OpenParameter));
        animator.AddTransition("HandsOpen", "Sitting", AnimatorCondition.IsFalse(OpenParameter));
    }
}
