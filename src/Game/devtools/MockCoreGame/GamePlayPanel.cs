using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The one panel of the mock core-game scene, a developer's playground with no board and no rules: its buttons
/// start the effects overlay's effects on the scene's demo tiles, open the core game's popups and the lobby's
/// shop and booster popups, and book level results in the player data store, so the ways between the lobby and a
/// level can be tried without the real core game.
/// </summary>
public sealed class GamePlayPanel : Behaviour
{
    /// <summary>The demo tiles' places and scale while the trail is off, and where the trail flies them (world units).</summary>
    public static readonly Vector2[] TrailHome = [new(1.73f, 1.84f), new(0.09f, 1.84f), new(-2.04f, 1.84f)];
    public static readonly Vector2[] TrailAway = [new(1.17f, 3.9f), new(0.36f, 3.9f), new(-0.49f, 3.9f)];
    public static readonly Vector2 TrailAwayScale = new(0.5f, 0.5f);
    public const float TrailSeconds = 1f;
    public const float StackTileSeconds = 0.3f;
    public const float RestoreFadeSeconds = 1f;
    public const float RestoreScaleSeconds = 0.7f;
    public const float RestoreScale = 0.8f;
    public const float CoinSoundGap = 0.05f;
    public const int CoinSounds = 4;

    /// <summary>Canvas units of the demo tiles' anchored positions per world unit.</summary>
    public const float UnitsPerWorld = 100f;

    // ----- set in the scene -----

    public int reviveIndex;
    public Image? slotone;
    public string empty = "";
    public List<SceneObject> tiles = [];
    public List<SceneObject> curtaintiles = [];
    public List<SceneObject> frogtiles = [];
    public SceneObject? magnetParent;

    // ----- the playground's state -----

    public bool flash;
    public bool trail;
    public bool magnet;
    public readonly List<int> tileIndex = [];
    public SceneObject? lastNode;

    private static VFXPanel? Overlay => VFXPanel.instance is { IsAlive: true } overlay ? overlay : null;

    private static DataManager? Store => DataManager.instance;

    protected override void OnStart()
    {
        SoundManager.Instance?.PlayCoreGameMusic();
        reviveIndex = 0;
        if (Store?.OpenNewFeatureMeta() is { } feature)
        {
            FeatureUnlockPanel.Open(null, feature);
        }

        if (Store?.OpenHardLevel() == true)
        {
            HardLevelPanel.Open(static () => Log.Info("HardLevel Closed"));
        }

        if (Store is { } store && store.ShowTutorial(store.LevelNumber))
        {
            TutorialPanel.Open(static _ => { }, 0);
        }

        PopulateData();
    }

    /// <summary>Stack 0 of the curtain tiles, where the first of them stands.</summary>
    public void PopulateData()
    {
        if (curtaintiles.Count > 0)
        {
            Overlay?.AddStack(0, World(curtaintiles[0]), curtaintiles);
        }
    }

    // ----- effects -----

    public void ShowFlash()
    {
        flash = !flash;
        if (flash)
        {
            Overlay?.ShowTilesEffect(null, tiles);
        }
        else
        {
            Overlay?.HideTilesEffect(null, tiles);
        }
    }

    public void ShowMagnet()
    {
        if (magnetParent is null)
        {
            return;
        }

        magnet = !magnet;
        if (magnet)
        {
            Overlay?.ShowMagnetEffect(null, magnetParent);
            Overlay?.ShowTilesEffect(null, tiles);
        }
        else
        {
            Overlay?.HideMagnetEffect(null, magnetParent);
            Overlay?.HideTilesEffect(null, tiles);
        }
    }

    /// <summary>The trail on the first three tiles: on, they fly up and shrink; off, they are back in place at once.</summary>
    public void ShowTrail()
    {
        var three = tiles.Take(3).ToList();
        trail = !trail;
        if (trail)
        {
            Overlay?.ShowTrailEffect(null, three);
            for (var i = 0; i < three.Count; i++)
            {
                var tile = three[i];
                tile.RequireBehaviour<RectTransform>().AnchorMoveTo(TrailAway[i] * UnitsPerWorld, TrailSeconds).SetLink(tile);
                tile.ScaleTo(TrailAwayScale, TrailSeconds).SetLink(tile);
            }
        }
        else
        {
            Overlay?.HideTrailEffect(null, three);
            for (var i = 0; i < three.Count; i++)
            {
                var tile = three[i];
                TweenSystem.Of(Runtime).Kill(tile);
                tile.RequireBehaviour<RectTransform>().AnchoredPosition = TrailHome[i] * UnitsPerWorld;
                tile.LocalScale = Vector2.One;
            }
        }
    }

    public void AddTileTrai(SceneObject tile) => Overlay?.ShowTrailEffect(null, [tile]);

    public void waitandHide() => Overlay?.HideTilesEffect(null, tiles);

    /// <summary>The stack's top tile comes off, the next one shows, and the tile taken flies to the middle of the screen.</summary>
    public void GetTopStack(int stackId)
    {
        Overlay?.GetTopStack(stackId, tile =>
        {
            Overlay?.GetNewTopStack(stackId, static _ => { });
            tile?.MoveTo(Vector2.Zero, StackTileSeconds).SetLink(tile);
        });
    }

    public void PopTile(SceneObject tile) => Log.Info(tile.Name);

    public void AddCurtain(Vector3 position) => Overlay?.AddCurtain(0, null, position);

    public void ToggleCurtain(int index)
    {
        Log.Info(Number(index));
        Overlay?.ToggleCurtain(null, index);
    }

    /// <summary>Lights the bomb of that index (its tile's first part goes as the fuse burns).</summary>
    public void ActiveBomb(int index)
    {
        if (index >= 0 && index < curtaintiles.Count && curtaintiles[index].ChildCount > 0)
        {
            curtaintiles[index].Children[0].SetActive(false);
        }

        Log.Info(Number(index));
        Overlay?.ActiveBomb(null, index);
    }

    public void BreakIce(int index) => Overlay?.BreakIce(null, index);

    public void LightIce(int index) => Overlay?.LightIce(null, index);

    /// <summary>
    /// Counts every lit bomb down one step. A bomb that goes off hides its tile and explodes; the first explosion
    /// since the last revive or retry opens the bomb's revive offer.
    /// </summary>
    public void UpdateBombCounter()
    {
        Overlay?.UpdateCounter((exploded, index) =>
        {
            if (!exploded)
            {
                return;
            }

            Log.Info(Number(index));
            if (index >= 0 && index < curtaintiles.Count)
            {
                curtaintiles[index].SetActive(false);
            }

            Overlay?.ExplodBomb(_ =>
            {
                if (tileIndex.Count == 0)
                {
                    OnReviveBtnClicked(LevelStatus.FailBomb);
                }

                tileIndex.Add(index);
            }, index);
        });
    }

    public void AddHand()
    {
        if (tiles.Count > 0)
        {
            Overlay?.AddHand(null, World(tiles[0]));
        }
    }

    public void MoveHand()
    {
        if (tiles.Count > 1)
        {
            Overlay?.MoveHand(null, World(tiles[1]));
        }
    }

    public void RemoveHand() => Overlay?.RemoveHand();

    public void AddFrog()
    {
        if (tiles.Count > 0)
        {
            Overlay?.AddFrog(null, World(tiles[0]));
            lastNode = tiles[0];
        }
    }

    /// <summary>
    /// Frog 0 jumps to a tile picked at random among the frog tiles, the one it leaves taken out first. With fewer
    /// than two frog tiles (or none but the one it stands on) it has nowhere to go and stays.
    /// </summary>
    public void MoveFrog()
    {
        var others = frogtiles.Count(t => t != lastNode);
        if (frogtiles.Count < 2 || others == 0)
        {
            Log.Info("The frog has nowhere to jump.");
            return;
        }

        if (lastNode is not null)
        {
            frogtiles.Remove(lastNode);
        }

        var picked = frogtiles[Runtime.Random.Range(0, frogtiles.Count)];
        Overlay?.MoveFrog(null, 0, World(picked));
        lastNode = picked;
        frogtiles.Add(picked);
    }

    public void ExitFrogs() => Overlay?.ExitFrogs(null);

    public void RemoveFrog()
    {
        if (tiles.Count > 1)
        {
            Overlay?.RemoveFrog(tiles[1]);
        }
    }

    /// <summary>The extra slot's light flies to the demo slot, which then shows as an open slot.</summary>
    public void OnExtraSlotOpen()
    {
        if (slotone is null)
        {
            return;
        }

        Overlay?.ShowExtraSlotLightEffect(_ =>
        {
            if (slotone is { IsAlive: true })
            {
                slotone.Sprite = empty;
            }
        }, World(slotone.Owner));
    }

    // ----- popups and results -----

    public void OnTutorialOpen() => TutorialPanel.Open(static _ => { }, 0);

    public void OnShopButtonClicked()
    {
        Log.Info("OpenSHop");
        LobbyPopups.Shop(static _ => { });
    }

    public void UndoBoosterBtn() => GetBoosterPanel.CoreGameOpen(Currency.ID.Undo);

    /// <summary>The level-complete popup with ten carts; leaving it goes to the lobby, or plays the mock again before the lobby is unlocked.</summary>
    public void OnLevelSuccess()
    {
        LevelCompletePanel.Open(_ =>
        {
            if (Store is not { } store || ScenesController.Instance is not { } scenes)
            {
                return;
            }

            if (store.GoBackToLobby())
            {
                scenes.LoadLobbyScene(false);
                scenes.ActivateLobbyScene();
            }
            else
            {
                store.levelStats.status = LevelStatus.OnGoing;
                scenes.LoadCoreGameScene(false);
                scenes.ActivateCoreGameScene();
            }
        }, null, new Dictionary<string, string> { ["Cart"] = "10" });
    }

    /// <summary>The pass booked twice (the second tops nothing up), then the lobby, or the mock again before the lobby is unlocked.</summary>
    public void OnLevelSuccess2X()
    {
        if (Store is not { } store)
        {
            return;
        }

        store.SetLevelStatus(LevelStatus.Pass, store.GetLevelPayouts(1f), null);
        store.SetLevelStatus(LevelStatus.Pass, store.GetLevelPayouts(1f), null);
        if (store.GoBackToLobby())
        {
            ScenesController.Instance?.LoadLobbyScene(true);
        }
        else
        {
            store.levelStats.status = LevelStatus.OnGoing;
            Scenes.LoadScene(Scenes.ActiveScene.Name);
        }
    }

    /// <summary>The failure is booked, then the lobby is loaded.</summary>
    public void OnLevelFail()
    {
        if (Store is { } store)
        {
            store.SetLevelStatus(LevelStatus.Fail, store.GetLevelPayouts(1f), null);
        }

        ScenesController.Instance?.LoadLobbyScene(true);
    }

    public void OnLevelQuit()
    {
        QuitPanel.Open(quit =>
        {
            if (quit && ScenesController.Instance is { } scenes)
            {
                scenes.LoadLobbyScene(false);
                scenes.ActivateLobbyScene();
            }
        });
    }

    public void OnRevive() => OnReviveBtnClicked(LevelStatus.Fail);

    /// <summary>The revive offer, while the shop has offers not yet taken in this scene; a bomb's offer brings its tiles back after.</summary>
    public void OnReviveBtnClicked(LevelStatus status)
    {
        var offers = Store?.shopMeta.RevivePurshase.Count ?? 0;
        if (reviveIndex >= offers)
        {
            Log.Info("Every revive offer of the shop was taken in this scene.");
            return;
        }

        RevivePanel.Open(status, reviveIndex, revived =>
        {
            if (!revived)
            {
                return;
            }

            reviveIndex++;
            if (status == LevelStatus.FailBomb)
            {
                BringBombTilesBack();
            }

            Log.Info("ReviveComplete");
        }, retried =>
        {
            if (status == LevelStatus.FailBomb)
            {
                BringBombTilesBack();
            }

            Log.Info("RetryComplete");
        });
    }

    private void BringBombTilesBack()
    {
        foreach (var index in tileIndex)
        {
            if (index >= 0 && index < curtaintiles.Count)
            {
                curtaintiles[index].SetActive(true);
            }
        }

        Log.Info(string.Join(", ", tileIndex.Select(Number)));
        Overlay?.ResetBombTile(_ => RestoreBombTiles());
    }

    /// <summary>Each exploded tile fades in from clear white and grows from nothing to its place; then the record is emptied.</summary>
    private void RestoreBombTiles()
    {
        foreach (var index in tileIndex)
        {
            if (index < 0 || index >= curtaintiles.Count)
            {
                continue;
            }

            var tile = curtaintiles[index];
            if (tile.GetBehaviour<Image>() is { } image)
            {
                image.Color = Color.White.WithAlpha(0f);
                image.FadeTo(1f, RestoreFadeSeconds).SetLink(tile);
            }

            tile.LocalScale = Vector2.Zero;
            tile.ScaleTo(RestoreScale, RestoreScaleSeconds).SetLink(tile);
        }

        tileIndex.Clear();
        Overlay?.BombExplodedPosition.Clear();
    }

    /// <summary>The click, then a coin sound every 0.05 s, four times.</summary>
    public void OnBtnClick()
    {
        SoundManager.Instance?.ClickSound();
        StartSequence(CoinSoundSteps());
    }

    private static IEnumerator CoinSoundSteps()
    {
        for (var i = 0; i < CoinSounds; i++)
        {
            yield return new WaitSeconds(CoinSoundGap);
            SoundManager.Instance?.CoinSound();
        }
    }

    private static Vector3 World(SceneObject obj) => new(obj.Position.X, obj.Position.Y, 0f);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
