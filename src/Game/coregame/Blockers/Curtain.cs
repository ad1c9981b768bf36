using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The curtain over a tile. It reads as closed until its first frame; then it draws open or closed with equal
/// chance from the engine's seeded random source, shows the start picture of the draw and toggles once, so it
/// animates into the other state. Each toggle flips <see cref="OpenFlag"/> and the animator's "Open".
/// </summary>
public sealed class Curtain : Behaviour
{
    public const string OpenParameter = "Open";

    public Animator? animator;

    /// <summary>The picture shown before the animation takes over.</summary>
    public Image? startImage;

    public string startClosed = ArtNames.CurtainClosed;
    public string startOpen = ArtNames.CurtainOpen;

    /// <summary>The drape that falls over the tile and rises off it.</summary>
    public Image? drape;

    /// <summary>The sides gathered at the edges while the curtain is open.</summary>
    public Image? sides;

    /// <summary>Open or closed, as shown; the overlay's state is told of every change.</summary>
    public bool OpenFlag { get; private set; }

    /// <summary>Set once the first frame has drawn the curtain's start.</summary>
    public bool Started { get; private set; }

    /// <summary>Called with the new flag whenever the curtain has toggled (the overlay keeps its record with it).</summary>
    public Action<bool>? Toggled;

    protected override void OnStart()
    {
        var draw = Runtime.Random.Range(0, 2);
        OpenFlag = draw == 1;
        if (startImage is not null)
        {
            startImage.Sprite = draw == 1 ? startOpen : startClosed;
        }

        Started = true;
        Toggle(null);
    }

    public void Toggle(Action<bool>? action)
    {
        ShowState(!OpenFlag);
        Toggled?.Invoke(OpenFlag);
        action?.Invoke(OpenFlag);
    }

    /// <summary>Animates into the state the overlay holds for this curtain.</summary>
    public void ShowState(bool open)
    {
        OpenFlag = open;
        animator?.SetBool(OpenParameter, open);
    }

    public void SelfDestroy() => Owner.Destroy();

    /// <summary>
    /// The curtain's clips: "Closed" and "Open" hold, "Opening" lifts the drape off the tile in 0.35 s and
    /// "Closing" lets it fall back in 0.35 s; "Open" chooses between them.
    /// </summary>
    public static void BuildClips(Animator animator, Curtain curtain)
    {
        const float length = 0.35f;
        animator.AddState("Start", 0f).OnProgress(_ => curtain.ShowStart());
        animator.AddState("Closed", 0f).OnProgress(_ => curtain.ShowDrape(1f));
        animator.AddState("Opening", length).OnProgress(p => curtain.ShowDrape(1f - Eases.Evaluate(Ease.InOutQuad, p)));
        animator.AddState("Open", 0f).OnProgress(_ => curtain.ShowDrape(0f));
        animator.AddState("Closing", length).OnProgress(p => curtain.ShowDrape(Eases.Evaluate(Ease.OutBounce, p)));
        animator.AddTransition("Start", "Opening", AnimatorCondition.IsTrue(OpenParameter));
        animator.AddTransition("Start", "Closing", AnimatorCondition.IsFalse(OpenParameter));
        animator.AddTransition("Opening", "Open").WithExitTime();
        animator.AddTransition("Closing", "Closed").WithExitTime();
        animator.AddTransition("Open", "Closing", AnimatorCondition.IsFalse(OpenParameter));
        animator.AddTransition("Closed", "Opening", AnimatorCondition.IsTrue(OpenParameter));
        animator.AddTransition("Opening", "Closing", AnimatorCondition.IsFalse(OpenParameter));
        animator.AddTransition("Closing", "Opening", AnimatorCondition.IsTrue(OpenParameter));
    }

    /// <summary>The start picture alone, before the animator's first state change.</summary>
    private void ShowStart()
    {
        if (startImage is not null)
        {
            startImage.Alpha = 1f;
        }

        SetDrape(-1f);
    }

    /// <summary>How far the drape hangs down over the tile: 1 all the way, 0 rolled up at the top.</summary>
    private void ShowDrape(float down)
    {
        if (startImage is not null)
        {
            startImage.Alpha = 0f;
        }

        SetDrape(down);
    }

    private void SetDrape(float down)
    {
        if (drape is not null)
        {
            var shown = down >= 0f;
            drape.Alpha = shown ? 1f : 0f;
            drape.Owner.LocalScale = new Vector2(1f, Math.Clamp(shown ? 0.12f + 0.88f * down : 1f, 0.12f, 1f));
        }

        if (sides is not null)
        {
            sides.Alpha = down >= 0f ? Math.Clamp(1.4f - down * 1.4f, 0f, 1f) : 0f;
        }
    }
}
