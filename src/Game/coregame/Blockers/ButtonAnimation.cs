using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>A button that gives under the finger: every click shrinks it to 0.95 in 0.15 s and back in 0.15 s.</summary>
public sealed class ButtonAnimation : Behaviour
{
    private Vector2 _scale = Vector2.One;

    protected override void OnStart()
    {
        _scale = Owner.LocalScale;
        Owner.GetBehaviour<Button>()?.OnClick.AddListener(Press);
    }

    private void Press()
    {
        Owner.KillTweens();
        Tween.Sequence()
            .Append(Owner.ScaleTo(_scale * 0.95f, 0.15f))
            .Append(Owner.ScaleTo(_scale, 0.15f))
            .SetLink(Owner);
    }
}
