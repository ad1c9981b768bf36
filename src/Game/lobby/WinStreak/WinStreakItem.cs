using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// One step of the win-streak map: its circle (reached or not), its number, a leaf on chest steps and step 199, the
/// chest of its row and the chest picture that flies out when the chest is claimed. The player's icon walking
/// through the step's area turns it reached (up) or unreached (down); the claim itself is the map's.
/// </summary>
public sealed class WinStreakItem : Behaviour, ITriggerHandler
{
    public const string FinalIdle = "Idle";
    public const string FinalReached = "WinSTreakFInal200";
    public const string FinalLevel = "WinstreakFinalLevel";

    public List<Image> Icons = [];
    public Image? LevelIconsImage;
    public string LevelCompleteSprite = ArtNames.StreakStepReached;
    public string LevelIncompleteSprite = ArtNames.StreakStep;
    public Label? counterText;
    public SceneObject? leaf;
    public SceneObject? lastStand;
    public Chests? chest;
    public SceneObject? FinalChest;
    public Image? chestIcon;
    public SceneObject? levelsLoader;
    public WinStreakPanel? winStreakPanel;
    public WinStreakLevelMeta? winStreakMeta;
    public int index;

    /// <summary>The final step's animation ("WinSTreakFInal200", "WinstreakFinalLevel"); none on the other steps.</summary>
    public Animator? animator;

    public bool Reached { get; private set; }

    /// <summary>Fills the step: its number, its decoration, its reached look and its chest (claimed ones open and still).</summary>
    public void PopulateData(int step, bool isLastStand, WinStreakLevelMeta? meta, WinStreakPanel panel)
    {
        index = step;
        winStreakPanel = panel;
        winStreakMeta = meta;
        if (counterText is not null)
        {
            counterText.Text = PopupKit.Number(step);
        }

        chestIcon?.Owner.SetActive(false);
        var store = DataManager.instance;
        if (!isLastStand)
        {
            if (step % 2 == 1 && Icons.Count > 0)
            {
                Icons[Runtime.Random.Range(0, Icons.Count)].Owner.SetActive(true);
            }

            if (step == WinStreakPanel.LastStep - 1)
            {
                leaf?.SetActive(true);
                chest?.Owner.SetActive(false);
            }
        }

        if (meta is not null)
        {
            leaf?.SetActive(true);
            if (LevelIconsImage is { } circle)
            {
                circle.Owner.LocalScale = Vector2.Zero;
                circle.Owner.ScaleTo(1f, 1f).SetLink(Owner);
            }
        }

        status((store?.GetWinStreakPrevious() ?? 0) >= step);
        if (meta is not null && chest is not null)
        {
            chest.Owner.SetActive(true);
            chest.PopulateData(meta.Chests.code, meta.Chests.Goods);
            if ((store?.GetWinStreakProgress() ?? 0) >= step)
            {
                chest.StopAnimation();
                chest.ChangeToGreyScale();
            }

            if (chestIcon is not null)
            {
                chestIcon.Sprite = ArtNames.Chest(meta.Chests.code, "close");
            }
        }
        else if (chest is not null && isLastStand)
        {
            chest.Owner.SetActive(false);
        }

        if (isLastStand && (store?.GetWinStreakPrevious() ?? 0) > WinStreakPanel.LastStep - 2)
        {
            animator?.Play(FinalReached);
        }
    }

    /// <summary>The circle's look: reached or not.</summary>
    public void status(bool reached)
    {
        Reached = reached;
        if (LevelIconsImage is not null)
        {
            LevelIconsImage.Sprite = reached ? LevelCompleteSprite : LevelIncompleteSprite;
        }
    }

    public void OnTriggerEnter(Collider2D other)
    {
        if (other.Owner.Name != WinStreakPanel.IconName || winStreakPanel is null)
        {
            return;
        }

        if (winStreakPanel.IconMoveDirection > 0)
        {
            status(true);
        }

        winStreakPanel.OnStepEntered(this);
    }

    public void OnTriggerExit(Collider2D other)
    {
        if (other.Owner.Name == WinStreakPanel.IconName && winStreakPanel is { IconMoveDirection: < 0 })
        {
            status(false);
        }
    }
}

/// <summary>
/// A decoration that drifts across the map's background along one of its paths, chosen at random each time; one
/// that drifts by itself goes on from path to path.
/// </summary>
public sealed class Parallex : Behaviour
{
    /// <summary>One path: from, to, units per second and the turn (degrees) the decoration takes on it.</summary>
    public sealed record ParallexPositions(Vector2 start, Vector2 end, float speed, int direction);

    public RectTransform? rect;
    public List<ParallexPositions> parallexPositions = [];
    public bool isDefault;
    public float startDelay;
    public bool isStart = true;

    protected override void OnCreate() => rect = Owner.GetBehaviour<RectTransform>();

    protected override void OnStart()
    {
        if (isDefault)
        {
            StartMove();
        }
    }

    public void StartMove() => Drift(null, log: false);

    /// <summary>A drift along a path chosen at random; <paramref name="complete"/> hears true on arrival.</summary>
    public void Move(Action<bool>? complete) => Drift(complete, log: true);

    private void Drift(Action<bool>? complete, bool log)
    {
        if (rect is null || parallexPositions.Count == 0)
        {
            complete?.Invoke(true);
            return;
        }

        var i = Runtime.Random.Range(0, parallexPositions.Count);
        var path = parallexPositions[i];
        if (log)
        {
            Log.Info(i + "   " + Owner.Name);
        }

        if (!isStart)
        {
            rect.AnchoredPosition = path.start;
            Owner.LocalRotation = path.direction;
        }

        isStart = false;
        var seconds = path.speed <= 0f ? 1f : Vector2.Distance(rect.AnchoredPosition, path.end) / path.speed;
        rect.AnchorMoveTo(path.end, seconds).SetEase(Ease.Linear).SetLink(Owner).OnComplete(() =>
        {
            complete?.Invoke(true);
            if (isDefault)
            {
                Move(null);
            }
        });
    }
}
