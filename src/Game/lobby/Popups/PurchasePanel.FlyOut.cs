using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

public sealed partial class PurchasePanel
{
    /// <summary>Coins a fly-out bursts a coin tile into; the payouts use <see cref="PayoutCoins"/>.</summary>
    public const int FlyOutCoins = 5;

    public const int PayoutCoins = 10;

    /// <summary>Seconds each tile's turn takes in the fly-out, but coins (whose burst sets its own length).</summary>
    public const float TileTurnSeconds = 0.8f;

    /// <summary>Seconds from the last tile's turn to the callback.</summary>
    public const float AfterLastTileSeconds = 1f;

    /// <summary>How near (screen units) a flying heart or booster counts as arrived.</summary>
    public const float HeartArrival = 40f;

    public const float GoodsArrival = 50f;

    /// <summary>Burst coins land this far below the coin bar's icon.</summary>
    public const float CoinDrop = 40f;

    /// <summary>Per burst coin (index = coin number): where it springs to from the coin tile, and in how long.</summary>
    public List<Vector2> startAnchorPosition = DefaultStartAnchors();

    public List<float> moveTimes = [0.3f, 0.34f, 0.28f, 0.36f, 0.32f, 0.3f, 0.35f, 0.29f, 0.33f, 0.31f];

    public Template? coinParticleEffect;
    public Template? heartParticleEffect;

    /// <summary>Where goods fly with no saga map (a popup over the core game), in the popup's frame (centre 0, 0).</summary>
    public Vector2 heartPosition = PopupKit.CounterPosition;

    public Vector2 coinPosition = PopupKit.CounterPosition;

    public Vector2 playButtonPosition = new(0f, -760f);

    private readonly List<Burst> _bursts = [];
    private bool _cameraSpace;

    /// <summary>
    /// The fly-out: every tile flies to where its goods live, one after another, then the opener hears true and
    /// the popup closes. The targets are the saga map's bars and play button, or with no map fixed points of the
    /// popup (coins, hearts, play button), so the fly-out always ends.
    /// </summary>
    public IEnumerator Out(bool isdummy)
    {
        levelsLoader = DataManager.instance?.GetLevelLoader();
        if (levelsLoader is { IsAlive: true } map)
        {
            _cameraSpace = true;
            map.ActiveCameraSpace(true);
        }

        foreach (var tile in purchaseGoodList)
        {
            if (!tile.IsAlive)
            {
                continue;
            }

            tile.Enlarge();
            if (tile.icon is not null)
            {
                tile.icon.Owner.SetActive(true);
            }

            tile.amountText?.Owner.SetActive(true);
        }

        if (background is { IsAlive: true, Enabled: true })
        {
            background.FadeTo(0f, 0.5f).SetLink(Owner);
        }

        // The chest the goods came out of goes with the dimming, so the goods fly over the lobby alone.
        if (Chest is { IsAlive: true } chest && chest.Owner.ActiveSelf)
        {
            chest.FadeTo(0f, 0.5f).SetLink(Owner);
        }

        yield return new WaitSeconds(0.1f);
        StopGridLayout();

        foreach (var tile in purchaseGoodList.ToList())
        {
            if (!tile.IsAlive)
            {
                continue;
            }

            LeaveAmountBehind(tile);
            switch (tile.code)
            {
                case PurchaseGood.CoinsCode:
                    yield return FlyCoins(tile);
                    break;
                case PurchaseGood.HeartsCode:
                case PurchaseGood.InfiniteHeartsCode:
                    FlyHeart(tile);
                    yield return new WaitSeconds(TileTurnSeconds);
                    break;
                default:
                    FlyGoods(tile);
                    yield return new WaitSeconds(TileTurnSeconds);
                    break;
            }
        }

        yield return new WaitSeconds(AfterLastTileSeconds);
        if (_cameraSpace && levelsLoader is { IsAlive: true } loader)
        {
            _cameraSpace = false;
            loader.ActiveCameraSpace(false);
        }

        CallBackOnce();
        Close();
    }

    /// <summary>The amount text stays where it stood as the tile leaves, and fades.</summary>
    private static void LeaveAmountBehind(PurchaseGood tile)
    {
        if (tile.AmountHolder is not { } holder || holder.Parent?.Parent is not { } grandparent)
        {
            return;
        }

        holder.SetParent(grandparent, keepWorldPosition: true);
        if (tile.amountText?.Owner.GetBehaviour<CanvasGroup>() is { } group)
        {
            group.FadeTo(0f, 1f).SetEase(Ease.InSine).SetLink(holder);
        }

        holder.Destroy(1.05f);
    }

    private IEnumerator FlyCoins(PurchaseGood tile)
    {
        if (coinTemplate is null)
        {
            yield break;
        }

        var coin = Runtime.Instantiate(coinTemplate, Owner).GetBehaviour<PurchaseGood>()!;
        coin.Owner.Position = tile.Owner.Position;
        tile.Owner.SetActive(false);
        coin.amountText?.Owner.SetActive(false);
        var bar = levelsLoader is { IsAlive: true } map ? map.coinBar : null;
        var amount = tile.shownAmount;
        bar?.BeginCountUp(amount);
        var start = bar is null ? 0 : (int)bar.currentValue;

        // The number the tile stands for (twice its amount after a doubling), never a text read back.
        yield return CoinEffect(coin, start, bar, amount, FlyOutCoins, BarStep(bar, start + amount));
    }

    /// <summary>A coin bar's count-up step; the last one shows the player's exact balance.</summary>
    private static Action<bool, float>? BarStep(ICoinBar? bar, int fallbackEnd) =>
        bar is null ? null : (final, step) => bar.UpdateCoin(final, step, DataManager.instance?.GetCoins() ?? fallbackEnd);

    /// <summary>
    /// The coin burst: the large coin gives way to <paramref name="coinCount"/> small coins, one every 0.1 s from
    /// 0.2 s, each springing out and then flying to the coin bar in 1 s; <paramref name="action"/> counts the bar
    /// up by amount / count per landed coin, and the last landing coin is the end step (the bar then shows the
    /// exact balance and settles back to its size). The burst itself ends after the spawn sounds, 0.5 s after the
    /// last coin left; in the payout sequence the last landing coin calls back and closes the popup.
    /// </summary>
    public IEnumerator CoinEffect(PurchaseGood coin, int startValue, ICoinBar? coinBar, int amount, int coinCount, Action<bool, float>? action)
    {
        coinCount = Math.Max(1, coinCount);
        var burst = new Burst(coinCount, (float)amount / coinCount, action);
        _bursts.Add(burst);
        if (coin.image is not null)
        {
            coin.image.Enabled = false;
        }

        if (coin.amountText is not null)
        {
            coin.amountText.Text = "+" + PopupKit.Number(amount);
        }

        yield return new WaitSeconds(0.2f);
        Log.Info("Coin burst from " + PopupKit.Number(startValue));
        coin.Ray?.Owner.SetActive(false);
        var index = coin.Owner.SiblingIndex;
        var parent = coin.Owner.Parent ?? Owner;
        for (var i = 0; i < coinCount; i++)
        {
            SoundManager.Instance?.CoinSpawnSound();
            var small = Runtime.Instantiate(coinTemplate!, parent).GetBehaviour<PurchaseGood>()!;
            small.Owner.Name = "Burst Coin " + PopupKit.Number(i);
            small.Owner.SetSiblingIndex(index);
            small.Owner.Position = coin.Owner.Position;
            if (small.image is not null)
            {
                small.image.Enabled = true;
            }

            if (small.amountText is not null)
            {
                small.amountText.Text = "";
            }

            small.Ray?.Owner.SetActive(false);
            small.Owner.LocalScale = new Vector2(0.3f, 0.3f);
            small.Owner.ScaleTo(0.5f, 0.4f).SetLink(small.Owner);
            var rect = small.Owner.GetBehaviour<RectTransform>()!;
            var spring = At(startAnchorPosition, i) + new Vector2(0f, -60f);
            rect.AnchorMoveTo(rect.AnchoredPosition + spring, At(moveTimes, i)).SetLink(small.Owner).OnComplete(() =>
                small.Owner.MoveTo(CoinTarget(coinBar), 1f).SetEase(Ease.InSine).SetLink(small.Owner).OnComplete(() => Land(small, coinBar, burst)));
            yield return new WaitSeconds(0.1f);
        }

        for (var i = 0; i < 5; i++)
        {
            yield return new WaitSeconds(0.1f);
            SoundManager.Instance?.CoinSpawnSound();
        }
    }

    /// <summary>One coin of a burst arrives: the bar counts one step, the last one ends the count (and a payout).</summary>
    private void Land(PurchaseGood small, ICoinBar? coinBar, Burst burst)
    {
        if (small.image is not null)
        {
            small.image.Enabled = false;
        }

        SoundManager.Instance?.CoinSound();
        var final = burst.Land();
        if (final)
        {
            _bursts.Remove(burst);
        }

        if (coinBar?.GetIcon() is { IsAlive: true } icon)
        {
            Spawn(coinParticleEffect, icon, icon.Position);
        }
        else
        {
            Spawn(coinParticleEffect, Owner, Owner.TransformPoint(coinPosition));
        }

        small.Owner.Destroy();
        if (final && Kind == Sequence.Payout)
        {
            CallBackOnce();
            Close();
        }
    }

    /// <summary>Ends the count of every burst whose coins did not all land (the popup went first).</summary>
    private void FinishBursts()
    {
        foreach (var burst in _bursts.ToList())
        {
            burst.Finish();
        }

        _bursts.Clear();
    }

    private void FlyHeart(PurchaseGood tile)
    {
        var map = levelsLoader is { IsAlive: true } m ? m : null;
        var target = map?.healthBar?.GetIcon() is { IsAlive: true } icon ? WorldPoint(icon) : Owner.TransformPoint(heartPosition);
        SoundManager.Instance?.FlySound();
        tile.Particle?.SetActive(true);
        var arrived = false;
        void Arrive()
        {
            if (arrived)
            {
                return;
            }

            arrived = true;
            SoundManager.Instance?.CollectSound();
            tile.icon?.Owner.SetActive(false);
            tile.Particle?.SetActive(false);
            if (tile.Owner.Parent is { } parent)
            {
                Spawn(heartParticleEffect, parent, target);
            }
        }

        var rect = tile.Owner.GetBehaviour<RectTransform>()!;
        rect.AnchorMoveBy(new Vector2(-20f, 10f), 0.2f).SetLink(tile.Owner).OnComplete(() =>
        {
            tile.Owner.ScaleTo(0.7f, 0.7f).SetLink(tile.Owner);
            if (map is null)
            {
                tile.icon?.FadeTo(0f, 0.6f).SetLink(tile.Owner);
            }

            var move = tile.Owner.MoveTo(target, 0.55f).SetLink(tile.Owner);
            move.OnUpdate(() =>
            {
                if (Vector2.Distance(tile.Owner.Position, target) < HeartArrival)
                {
                    Arrive();
                }
            }).OnComplete(() =>
            {
                Arrive();
                tile.Owner.Destroy();
            });
        });
    }

    private void FlyGoods(PurchaseGood tile)
    {
        var map = levelsLoader is { IsAlive: true } m ? m : null;
        var playButton = map?.playButtonIcon is { IsAlive: true } button ? button : null;
        var target = playButton is not null ? WorldPoint(playButton) : Owner.TransformPoint(playButtonPosition);
        tile.Particle?.SetActive(true);
        SoundManager.Instance?.FlySound();
        tile.Down();
        var arrived = false;
        void Arrive()
        {
            if (arrived)
            {
                return;
            }

            arrived = true;
            SoundManager.Instance?.CollectSound();
            tile.icon?.Owner.SetActive(false);
            tile.Particle?.SetActive(false);
            if (tile.Owner.Parent is { } parent)
            {
                Spawn(heartParticleEffect, parent, tile.Owner.Position);
            }
        }

        var rect = tile.Owner.GetBehaviour<RectTransform>()!;
        rect.AnchorMoveBy(new Vector2(0f, 30f), 0.2f).SetLink(tile.Owner);
        var icon = tile.icon?.Owner ?? tile.Owner;
        icon.ScaleTo(1f, 0.5f).SetLink(tile.Owner).OnComplete(() =>
        {
            if (playButton is null)
            {
                tile.icon?.FadeTo(0f, 0.6f).SetLink(tile.Owner);
            }

            tile.Owner.MoveTo(target, 0.55f).SetLink(tile.Owner).OnUpdate(() =>
            {
                if (Vector2.Distance(tile.Owner.Position, target) < GoodsArrival)
                {
                    Arrive();
                }
            }).OnComplete(() =>
            {
                Arrive();
                tile.Owner.Destroy(0.4f);
                if (playButton is { IsAlive: true })
                {
                    playButton.ScaleTo(new Vector2(1.1f, 1f), 0.2f).SetLink(playButton).OnComplete(() => playButton.ScaleTo(1f, 0.2f).SetLink(playButton));
                }
            });
        });
    }

    /// <summary>Where a burst coin flies: just below the coin bar's icon, or the popup's coin point.</summary>
    private Vector2 CoinTarget(ICoinBar? coinBar) =>
        coinBar?.GetIcon() is { IsAlive: true } icon
            ? WorldPoint(icon) - new Vector2(0f, CoinDrop)
            : Owner.TransformPoint(coinPosition);

    /// <summary>
    /// An object's place in this popup's space: through the screen, so that a bar on another canvas (or drawn by
    /// the map's camera) and the popup agree whatever space each is drawn in.
    /// </summary>
    private Vector2 WorldPoint(SceneObject target)
    {
        var screen = target.GetBehaviour<RectTransform>() is { } rect
            ? rect.ScreenRect.Center
            : Vector2.Transform(target.Position, Runtime.Drawing.MainCamera?.WorldToScreenMatrix ?? Matrix3x2.Identity);
        var toScreen = Owner.GetBehaviourInParent<Canvas>()?.WorldToScreenMatrix ?? Matrix3x2.Identity;
        return Matrix3x2.Invert(toScreen, out var toWorld) ? Vector2.Transform(screen, toWorld) : screen;
    }

    private void Spawn(Template? effect, SceneObject parent, Vector2 position)
    {
        if (effect is null || !parent.IsAlive)
        {
            return;
        }

        var made = Runtime.Instantiate(effect, parent);
        made.Position = position;
    }

    private static T At<T>(List<T> values, int i) => values.Count == 0 ? default! : values[Math.Min(i, values.Count - 1)];

    private static List<Vector2> DefaultStartAnchors() =>
    [
        new(-150f, 120f), new(140f, 150f), new(-60f, 210f), new(190f, 40f), new(-200f, 10f),
        new(70f, 230f), new(-130f, -60f), new(120f, -40f), new(0f, 150f), new(-20f, -110f),
    ];

    /// <summary>One running burst: coins landed so far, and the count's end step, given once.</summary>
    private sealed class Burst(int coins, float step, Action<bool, float>? action)
    {
        private int _landed;
        private bool _finished;

        /// <summary>One more coin landed; true for the last one.</summary>
        public bool Land()
        {
            if (_finished)
            {
                return false;
            }

            _landed++;
            var final = _landed >= coins;
            _finished = final;
            Step(final, step);
            return final;
        }

        public void Finish()
        {
            if (_finished)
            {
                return;
            }

            _finished = true;
            Step(true, step * (coins - _landed));
        }

        private void Step(bool final, float addon)
        {
            try
            {
                action?.Invoke(final, addon);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "coin bar count-up");
            }
        }
    }
}
