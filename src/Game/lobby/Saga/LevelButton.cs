using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game;
using SagaLevels;

/// <summary>
/// One level of the saga map: its node picture and number, a skull on a level harder than Normal, the chest of a
/// level that carries one, and whether it is the level to play. Only the level to play starts a game.
/// </summary>
public sealed class LevelButton : Behaviour
{
    // The node's pictures (set in the template).
    public string Locked = ArtNames.LevelNodeLocked;
    public string Hard = ArtNames.LevelNodeHard;
    public string Active = ArtNames.LevelNodeCurrent;
    public string Passed = ArtNames.LevelNodeDone;

    /// <summary>The difficulty skull and its pictures for Hard, Harder and Hardest, and on a passed level.</summary>
    public SceneObject? Single;
    public string HardSkull = ArtNames.SkullHard;
    public string HarderSkull = ArtNames.SkullHarder;
    public string HardestSkull = ArtNames.SkullHardest;
    public string HardSkullClear = ArtNames.SkullClear;

    /// <summary>The node's picture and its number.</summary>
    public SpriteRenderer? ren;
    public TextRenderer? txt;

    /// <summary>The chest of the level, when its saga row carries one.</summary>
    public SceneObject? Chests;
    public Chests? ChestsScript;

    /// <summary>The level shown.</summary>
    public SagaLevel? data;

    /// <summary>This node is the level to play.</summary>
    public bool Current;

    /// <summary>The chest code of the saga map's chests.</summary>
    public const string ChestCode = global::Chests.DefaultCode;

    public int LevelNumber => data?.LevelNumber ?? 0;

    /// <summary>The level's stored text could not be read: the node stands in for it with its number alone.</summary>
    public bool IsPlaceholder { get; private set; }

    public void Init(SagaLevel level, bool placeholder = false)
    {
        data = level;
        IsPlaceholder = placeholder;
        Refresh();
    }

    /// <summary>Shows the chest, the skull, the node's state (current, locked or passed) and the number.</summary>
    public void Refresh()
    {
        var number = LevelNumber;
        var next = LevelsLoader.NextLevel + 1;
        ShowChest(number);
        ShowSkull(Difficulty);
        if (number == next)
        {
            Paint(Difficulty == ELevelDifficulty.Normal ? Active : Hard, numberShown: true, LobbyLayout.CurrentNodeScale);
        }
        else if (number > next)
        {
            Paint(Difficulty == ELevelDifficulty.Normal ? Locked : Hard, numberShown: true, 1f);
        }
        else
        {
            Paint(Passed, numberShown: false, 1f);
            SkullImage(HardSkullClear);
        }

        if (txt is not null)
        {
            txt.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        Current = number == next;
    }

    /// <summary>The level has just been passed (the end of the walk from it).</summary>
    public void Pass()
    {
        ChestOpen();
        Paint(Passed, numberShown: false, 1f);
        SkullImage(HardSkullClear);
        Current = false;
    }

    /// <summary>Shows the chest opened once the level is passed.</summary>
    public void ChestOpen()
    {
        if (LevelNumber < LevelsLoader.NextLevel + 1 && Chests is { ActiveSelf: true })
        {
            ChestsScript?.ChangeToGreyScale();
        }
    }

    /// <summary>The node the walk arrives at: refreshed, the level to play at its larger size.</summary>
    public void Next() => Refresh();

    /// <summary>A tap on the level to play (from the play button or on the node); false for any other node.</summary>
    public bool TryOpen() => Open() is not null;

    /// <summary>
    /// Starts the level as its tap does: the pre-level popup when a pre-game booster is unlocked at the level, the
    /// heart purchase popup when the hearts do not cover the level's cost, and otherwise the hearts are taken
    /// (unless unlimited) and the core game loads at once. Null when this is not the level to play.
    /// </summary>
    public LevelsLoader.LevelStart? Open()
    {
        if (!Current || data is null || DataManager.instance is not { } store)
        {
            return null;
        }

        var number = data.LevelNumber;
        if (store.boostersMeta.PreGameBoosters.Exists(b => b is not null && b.UnlockLevel <= number))
        {
            LevelInfoPanel.Open(data);
            return LevelsLoader.LevelStart.PreLevelPopup;
        }

        var cost = LevelCost(store, number);
        var unlimited = store.haveUnlimitedHearts;
        if (!unlimited && store.GetHearts() < cost)
        {
            HeartPurchasePanel.Open(static _ => { });
            return LevelsLoader.LevelStart.HeartPurchase;
        }

        store.playfromLobby = true;
        if (!unlimited && cost > 0)
        {
            store.ConsumeHearts(cost, Economy.AccrualSource.ConsumedAtPreGame);
        }

        LevelsLoader.LoadCoreGame(Runtime);
        return LevelsLoader.LevelStart.Started;
    }

    /// <summary>The hearts a level costs: the last saga row at or below it that sets a cost (0 when none does).</summary>
    public static int LevelCost(DataManager store, int number) => store.LastTiered(number, static r => r.PlayHeart > 0)?.PlayHeart ?? 0;

    /// <summary>Where the node's picture lies in the map, for a tap on it.</summary>
    public bool Contains(Vector2 mapPoint) => ren is { IsAlive: true } node && node.Owner.ActiveInHierarchy && node.ContainsWorldPoint(mapPoint);

    private ELevelDifficulty Difficulty => data?.LevelDifficulty ?? ELevelDifficulty.Normal;

    private void ShowChest(int number)
    {
        if (Chests is null)
        {
            return;
        }

        var row = DataManager.instance?.sagaMeta.Find(r => r is not null && r.Level == number && r.Chests.Goods.Count > 0);
        if (row is null)
        {
            Chests.SetActive(false);
            return;
        }

        Chests.SetActive(true);
        var right = row.Chests.Alignment == "Right";
        Chests.LocalPosition = right ? LobbyLayout.ChestRight : LobbyLayout.ChestLeft;
        ChestsScript?.PopulateData(ChestCode, row.Chests.Goods, mirrored: !right);
        if (number < LevelsLoader.CurrentLevel + 1)
        {
            ChestsScript?.ChangeToGreyScale();
        }
    }

    private void ShowSkull(ELevelDifficulty difficulty)
    {
        if (Single is null)
        {
            return;
        }

        Single.SetActive(difficulty != ELevelDifficulty.Normal);
        SkullImage(difficulty switch
        {
            ELevelDifficulty.Hard => HardSkull,
            ELevelDifficulty.Harder => HarderSkull,
            _ => HardestSkull,
        });
    }

    private void SkullImage(string image)
    {
        if (Single?.GetBehaviour<SpriteRenderer>() is { } skull)
        {
            skull.Image = image;
        }
    }

    private void Paint(string image, bool numberShown, float scale)
    {
        if (ren is not null)
        {
            ren.Image = image;
        }

        txt?.Owner.SetActive(numberShown);
        Owner.LocalScale = new Vector2(scale, scale);
    }
}
