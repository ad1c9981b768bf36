using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using SagaLevels;

/// <summary>
/// The flights of the goods tiles of a reward popup to where the goods live: coins burst into small coins that
/// fly to the coin bar and count it up, hearts fly to the heart bar, everything else to the play button. With no
/// saga map (a popup over the core game) they fly to fixed points of the popup instead, so every flight ends. The
/// reward reveal and the chest reward popup fly their tiles through one of these; each popup sets the templates,
/// the burst's offsets and times and the map before a flight.
/// </summary>
public sealed class GoodsFlights(Popup popup)
{
    /// <summary>How near (screen units, whatever space the popup is drawn in) a flying heart or booster counts as arrived.</summary>
    public const float HeartArrival = 40f;

    public const float GoodsArrival = 50f;

    /// <summary>Burst coins land this far (screen units) below the coin bar's icon.</summary>
    public const float CoinDrop = 40f;

    private readonly List<Burst> _bursts = [];

    public Template? CoinTemplate;
    public Template? CoinEffect;
    public Template? ArrivalEffect;

    /// <summary>Per burst coin (index = coin number): where it springs to from the coin tile, and in how long.</summary>
    public List<Vector2> StartAnchors = DefaultStartAnchors();

    public List<float> MoveTimes = DefaultMoveTimes();

    /// <summary>Where goods fly with no saga map, in the popup's frame (centre 0, 0).</summary>
    public Vector2 HeartPoint;

    public Vector2 CoinPoint;

    public Vector2 PlayButtonPoint;

    /// <summary>The saga map whose bars and play button are the targets; none outside the lobby.</summary>
    public LevelsLoader? Map;

    private SceneObject Owner => popup.Owner;

    private LevelsLoader? LiveMap => Map is { IsAlive: true } map ? map : null;

    /// <summary>
    /// The coin burst: the large coin gives way to <paramref name="coinCount"/> small coins, one every 0.1 s from
    /// 0.2 s, each springing out and then flying to the coin bar in 1 s; <paramref name="action"/> counts the bar
    /// up by amount / count per landed coin, and the last landing coin is the end step (the bar then shows the
    /// exact balance and settles back to its size) and calls <paramref name="lastLanded"/>. The burst itself ends
    /// after the spawn sounds, 0.5 s after the last coin left.
    /// </summary>
    public IEnumerator Coins(PurchaseGood coin, int startValue, ICoinBar? coinBar, int amount, int coinCount, Action<bool, float>? action, Action? lastLanded = null)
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
        var template = CoinTemplate ?? throw new InvalidOperationException("A coin burst needs the coin template.");
        for (var i = 0; i < coinCount; i++)
        {
            SoundManager.Instance?.CoinSpawnSound();
            var small = popup.Runtime.Instantiate(template, parent).GetBehaviour<PurchaseGood>()!;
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
            var spring = At(StartAnchors, i) + new Vector2(0f, -60f);
            rect.AnchorMoveTo(rect.AnchoredPosition + spring, At(MoveTimes, i)).SetLink(small.Owner).OnComplete(() =>
                small.Owner.MoveTo(CoinTarget(coinBar), 1f).SetEase(Ease.InSine).SetLink(small.Owner).OnComplete(() => Land(small, coinBar, burst, lastLanded)));
            yield return new WaitSeconds(0.1f);
        }

        for (var i = 0; i < 5; i++)
        {
            yield return new WaitSeconds(0.1f);
            SoundManager.Instance?.CoinSpawnSound();
        }
    }

    /// <summary>One coin of a burst arrives: the bar counts one step, the last one ends the count.</summary>
    private void Land(PurchaseGood small, ICoinBar? coinBar, Burst burst, Action? lastLanded)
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
            Spawn(CoinEffect, icon, icon.Position);
        }
        else
        {
            Spawn(CoinEffect, Owner, Owner.TransformPoint(CoinPoint));
        }

        small.Owner.Destroy();
        if (final)
        {
            lastLanded?.Invoke();
        }
    }

    /// <summary>Ends the count of every burst whose coins did not all land (the popup went first).</summary>
    public void FinishBursts()
    {
        foreach (var burst in _bursts.ToList())
        {
            burst.Finish();
        }

        _bursts.Clear();
    }

    /// <summary>A heart tile lifts off, shrinks and flies to the heart bar (or the popup's heart point, fading), and is gone.</summary>
    public void Heart(PurchaseGood tile)
    {
        var map = LiveMap;
        var target = map?.healthBar?.GetIcon() is { IsAlive: true } icon ? WorldPoint(icon) : Owner.TransformPoint(HeartPoint);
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
                Spawn(ArrivalEffect, parent, target);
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
                if (ScreenDistance(tile.Owner.Position, target) < HeartArrival)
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

    /// <summary>A booster (or any other goods) tile lifts off and flies to the play button, which gives a little bounce.</summary>
    public void Goods(PurchaseGood tile)
    {
        var playButton = LiveMap?.playButtonIcon is { IsAlive: true } button ? button : null;
        var target = playButton is not null ? WorldPoint(playButton) : Owner.TransformPoint(PlayButtonPoint);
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
                Spawn(ArrivalEffect, parent, tile.Owner.Position);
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
                if (ScreenDistance(tile.Owner.Position, target) < GoodsArrival)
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

    /// <summary>The amount text stays where it stood as the tile leaves, and fades.</summary>
    public static void LeaveAmountBehind(PurchaseGood tile)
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

    /// <summary>
    /// A coin bar's count-up step; the last one shows the player's exact balance, or with a fixed
    /// <paramref name="end"/> that value (a payout that counts up to the balance less coins still to fly in).
    /// </summary>
    public static Action<bool, float>? BarStep(ICoinBar? bar, int end, bool fixedEnd = false) =>
        bar is null ? null : (final, step) => bar.UpdateCoin(final, step, fixedEnd ? end : DataManager.instance?.GetCoins() ?? end);

    /// <summary>Where a burst coin flies: just below the coin bar's icon, or the popup's coin point.</summary>
    private Vector2 CoinTarget(ICoinBar? coinBar) =>
        coinBar?.GetIcon() is { IsAlive: true } icon
            ? WorldPoint(icon, new Vector2(0f, -CoinDrop))
            : Owner.TransformPoint(CoinPoint);

    /// <summary>
    /// An object's place in the popup's space: through the screen, so that a bar on another canvas (or drawn by
    /// the map's camera) and the popup agree whatever space each is drawn in.
    /// </summary>
    public Vector2 WorldPoint(SceneObject target, Vector2 screenOffset = default)
    {
        var screen = target.GetBehaviour<RectTransform>() is { } rect
            ? rect.ScreenRect.Center
            : Vector2.Transform(target.Position, popup.Runtime.Drawing.MainCamera?.WorldToScreenMatrix ?? Matrix3x2.Identity);
        return Matrix3x2.Invert(ToScreen, out var toWorld) ? Vector2.Transform(screen + screenOffset, toWorld) : screen + screenOffset;
    }

    /// <summary>How far apart two points of the popup's space lie on the screen (a camera-space popup's units are not the screen's).</summary>
    public float ScreenDistance(Vector2 a, Vector2 b) => Vector2.Distance(Vector2.Transform(a, ToScreen), Vector2.Transform(b, ToScreen));

    private Matrix3x2 ToScreen => Owner.GetBehaviourInParent<Canvas>()?.WorldToScreenMatrix ?? Matrix3x2.Identity;

    private void Spawn(Template? effect, SceneObject parent, Vector2 position)
    {
        if (effect is null || !parent.IsAlive)
        {
            return;
        }

        var made = popup.Runtime.Instantiate(effect, parent);
        made.Position = position;
    }

    private static T At<T>(List<T> values, int i) => values.Count == 0 ? default! : values[Math.Min(i, values.Count - 1)];

    public static List<Vector2> DefaultStartAnchors() =>
    [
        new(-150f, 120f), new(140f, 150f), new(-60f, 210f), new(190f, 40f), new(-200f, 10f),
        new(70f, 230f), new(-130f, -60f), new(120f, -40f), new(0f, 150f), new(-20f, -110f),
    ];

    public static List<float> DefaultMoveTimes() => [0.3f, 0.34f, 0.28f, 0.36f, 0.32f, 0.3f, 0.35f, 0.29f, 0.33f, 0.31f];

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
