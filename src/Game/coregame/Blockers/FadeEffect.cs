using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>Fades its object's group in from half opacity to full in 0.2 s at its first frame.</summary>
public sealed class FadeEffect : Behaviour
{
    protected override void OnStart()
    {
        var group = Owner.RequireBehaviour<CanvasGroup>();
        group.Alpha = 0.5f;
        group.FadeTo(1f, 0.2f).SetLink(Owner);
    }
}
