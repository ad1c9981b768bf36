using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The navigation bar at the foot of the lobby: one button per page (the children of its first child, in page
/// order). Each button shows how much of its page is on screen; a tap on the button of a page a page away or more
/// asks the pager to turn there.
/// </summary>
public sealed class Navbar : Behaviour
{
    /// <summary>The pager's shown position, and the pages it settled on and moves to (the footer copies them).</summary>
    public float currentState = LobbyLayout.HomePage;

    public int previous = LobbyLayout.HomePage;

    public int next = LobbyLayout.HomePage;

    /// <summary>Raised with the page index of a tapped button.</summary>
    public event Action<int>? onButtonClicked;

    public List<NavbarButton> navbarButtons = [];

    protected override void OnStart()
    {
        if (navbarButtons.Count == 0 && Owner.ChildCount > 0)
        {
            navbarButtons = Owner.Children[0].Children.Select(static c => c.GetBehaviour<NavbarButton>()).OfType<NavbarButton>().ToList();
        }

        foreach (var button in navbarButtons)
        {
            button.onClick += Relay;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var button in navbarButtons)
        {
            button.onClick -= Relay;
        }
    }

    private void Relay(int index) => Guarded.Run(onButtonClicked, index, "navigation tap");

    protected override void OnUpdate() => UpdateButtons();

    /// <summary>Button i shows 1 - |i - the shown position|; the middle one keeps its state during a jump from end to end.</summary>
    public void UpdateButtons()
    {
        for (var i = 0; i < navbarButtons.Count; i++)
        {
            if (i == 1 && Math.Abs(previous - next) > 1)
            {
                continue;
            }

            navbarButtons[i].currentState = Math.Clamp(1f - MathF.Abs(i - currentState), 0f, 1f);
        }
    }
}

/// <summary>
/// One button of the navigation bar. Its animator's "State" follows how much of its page is shown: the shown page's
/// button stands raised with its name under a bright tab, the others lie flat. It takes a tap only while its page is
/// a page away or more.
/// </summary>
public sealed class NavbarButton : Behaviour
{
    public const string StateParameter = "State";
    public const string BlendState = "Blend";

    /// <summary>How much of the button's page is shown, 0..1.</summary>
    public float currentState;

    public Animator? animator;
    public Button? btn;

    /// <summary>Raised with the button's index among its siblings.</summary>
    public event Action<int>? onClick;

    protected override void OnStart()
    {
        animator ??= Owner.GetBehaviour<Animator>();
        btn?.OnClick.AddListener(Tapped);
    }

    protected override void OnUpdate() => animator?.SetFloat(StateParameter, currentState);

    public void Tapped()
    {
        if (currentState != 0f)
        {
            return;
        }

        Guarded.Run(onClick, Owner.SiblingIndex, "navigation button");
        SoundManager.Instance?.PlayFooterPagingSound();
    }

    /// <summary>
    /// The button's one clip: a blend held by "State" from lying flat (0) to standing raised (1): the icon grows and
    /// lifts, the name and the bright tab fade in.
    /// </summary>
    public static void BuildClips(Animator animator, SceneObject icon, Label name, Image tab)
    {
        var rest = icon.GetBehaviour<RectTransform>()!.AnchoredPosition;
        animator.AddState(BlendState, 1f, loop: true).OnProgress(_ =>
        {
            var s = Math.Clamp(animator.GetFloat(StateParameter), 0f, 1f);
            var eased = s * s * (3f - 2f * s);
            icon.LocalScale = new Vector2(1f + 0.3f * eased, 1f + 0.3f * eased);
            if (icon.GetBehaviour<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = rest + new Vector2(0f, 26f * eased);
            }

            name.Alpha = eased;
            tab.Alpha = eased;
        });
        animator.DefaultState = animator.GetState(BlendState);
    }
}

/// <summary>The lobby's footer: it keeps the navigation bar in step with the pager and stands above any banner.</summary>
public sealed class Footer : Behaviour
{
    public TabsController? tabs;
    public Navbar? navbar;

    protected override void OnStart()
    {
        if (Owner.GetBehaviour<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = DataManager.instance?.GetBannerAdsAvailibility() == true ? LobbyLayout.FooterPlaceWithBanner : LobbyLayout.FooterPlace;
        }
    }

    protected override void OnUpdate()
    {
        if (tabs is null || navbar is null)
        {
            return;
        }

        navbar.currentState = tabs.currPos;
        navbar.next = tabs.nextPos;
        navbar.previous = tabs.prevPos;
    }
}
