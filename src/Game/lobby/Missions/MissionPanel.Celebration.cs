/*
 * Plays the celebration of a completed mission inside the mission popup and ends it with the
 * reward's grant. ShowMissionComplete starts the opening coroutine, which borrows the
 * MissionController widget from the scene, flies the trophy into it and then shows the tap button.
 * Collect starts a second coroutine, which sends coins to the coin bar or another reward to its
 * own target, then grants and closes. Fixed waits run beside the tweens, so a changed duration
 * needs its wait checked too. The flag _granted settles how the widget is let go: Grant runs the
 * callback, or GiveBack returns the widget, but not both.
 */
using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

public sealed partial class MissionPanel
{
    /// <summary>Seconds from the opening to the tap-to-collect (the trophy's pulse, its flight, the bar, the reward's lift).</summary>
    public const float OpeningSeconds = 3.55f;

    /// <summary>Seconds the collect waits for a heart or goods flight before the grant.</summary>
    public const float FlightWaitSeconds = 1.8f;

    /// <summary>The popup closes this long after the grant.</summary>
    public const float CloseDelaySeconds = 0.3f;

    /// <summary>
    /// CoinEffect uses this both as the number of coins and as the divisor of the amount, so 100
    /// coins make five shares of 20.
    /// </summary>
    public const int BurstCoins = 5;

    public Image? backdrop;
    public Image? animTrophy;
    public Image? overlayBG;
    public SceneObject? Title;
    public Button? TapToCollect;
    /// <summary>
    /// CollectCoins makes the large coin from this and CoinEffect the small ones; without it the
    /// coin flight is skipped and the grant still comes.
    /// </summary>
    public Template? coinTemplate;
    public Template? coinParticleEffect;
    /// <summary>
    /// FlyReward bursts this for goods as well as for hearts.
    /// </summary>
    public Template? heartParticleEffect;
    /// <summary>
    /// Offsets of the small coins' first spring, taken by coin index and wrapped round if there are
    /// more coins than entries.
    /// </summary>
    public List<Vector2> startAnchorPosition = [new(-150f, 120f), new(140f, 150f), new(-60f, 210f), new(190f, 40f), new(-200f, 10f)];

    /// <summary>
    /// Stays null until the opening finds the widget; Collect and GiveBack do nothing while it is
    /// null.
    /// </summary>
    public MissionController? missionController;
    /// <summary>
    /// The trophy's position after its first growth, before it travels; the lifted reward later
    /// flies to this point.
    /// </summary>
    public Vector2 startPostion;
    /// <summary>
    /// Set at the tap, well before _granted, so a second tap can't start another CollectSequence
    /// while the reward is in flight.
    /// </summary>
    public bool iscollected;

    private bool _granted;

    /// <summary>The celebration runs: the completion view was opened and its grant has not come yet.</summary>
    public bool IsCelebrating => missionCompletePanel is { ActiveSelf: true } && !_granted;

    /// <summary>
    /// The completion view, in place of the popup on top: the trophy pulses and flies into the widget, the bar
    /// fills, the reward is lifted out and waits for the tap to collect. <paramref name="completed"/> (the widget's
    /// grant) is called once, after the reward's flight. With no popup host the grant comes at once.
    /// </summary>
    public static MissionPanel? ShowMissionComplete(Action<bool> completed, List<GoodsIconPair> keyValuePairs)
    {
        if (PopupManager.Get(ID.Mission, true) is not MissionPanel panel)
        {
            Log.Warning("The mission celebration has no popup in this scene; the reward is granted without it.");
            completed(true);
            return null;
        }

        // Must be stored before the sequence starts, because without a widget the sequence goes
        // straight to Grant, which reads it.
        panel.completed = completed;
        panel.SetBreadcrumbs();
        panel.missionCompletePanel?.SetActive(true);
        panel.missionProgressPanel?.SetActive(false);

        // The widget is this popup's child until the grant: nothing may close the popup under it.
        panel.btnClose?.Owner.SetActive(false);
        panel.StartSequence(panel.PopulateLevelCompleteData());
        return panel;
    }

    /// <summary>
    /// The six waits add up to OpeningSeconds (0.85 + 0.4 + 0.6 + 0.5 + 0.6 + 0.6 = 3.55), so a
    /// changed wait means a changed constant.
    /// </summary>
    private IEnumerator PopulateLevelCompleteData()
    {
        missionController = Runtime.Scenes.ActiveScene.FindBehaviour<MissionController>();
        if (missionController is null || DataManager.instance is not { } store)
        {
            Log.Warning("No mission widget to celebrate; the reward is granted at once.");
            Grant();
            yield break;
        }

        // Keeping the world position avoids a visible jump. From here on the widget would go down
        // with the popup, which is why GiveBack exists.
        missionController.Owner.SetParent(Owner, keepWorldPosition: true);
        meta = missionController.meta;
        (current, total) = store.GetMissionProgress();
        // These stay hidden until late in the opening, so a tap can't reach Collect before the
        // reward has been lifted out.
        overlayBG?.Owner.SetActive(false);
        Title?.SetActive(false);
        TapToCollect?.Owner.SetActive(false);
        if (backdrop is not null)
        {
            backdrop.Color = Color.Black.WithAlpha(0.6f);
            backdrop.FadeTo(0.8f, 0.3f).SetLink(Owner);
        }

        if (animTrophy is { } trophy)
        {
            var t = trophy.Owner;
            t.LocalScale = new Vector2(1.9f, 1.9f);
            // One growth and three further legs of 0.2 s take 0.8 s, just inside the 0.85 s wait
            // below.
            t.ScaleTo(2.1f, 0.2f).SetLink(t).OnComplete(() =>
            {
                startPostion = t.Position;
                Tween.Sequence().Append(t.ScaleTo(1.9f, 0.2f)).Append(t.ScaleTo(2.1f, 0.2f)).Append(t.ScaleTo(1.9f, 0.2f)).SetLink(t);
            });
        }

        yield return new WaitSeconds(0.85f);
        backdrop?.FadeTo(0f, 0.3f).SetLink(Owner);
        if (animTrophy is { } flying)
        {
            // Ends whatever is left of the pulse, which would otherwise compete with the new scale
            // tween.
            flying.Owner.KillTweens();
            flying.Owner.ScaleTo(1f, 1f).SetEase(Ease.OutSine).SetLink(flying.Owner);
            flying.Owner.MoveBy(new Vector2(-90f, -50f), 0.4f).SetLink(flying.Owner);
        }

        yield return new WaitSeconds(0.4f);
        // The widget's icon is read only now, so the trophy heads for where it stands at take-off.
        // With no live icon the trophy stays put and is hidden after the same wait.
        if (animTrophy is { } landing && missionController.typeIcon is { IsAlive: true } typeIcon)
        {
            landing.Owner.MoveTo(typeIcon.Owner.Position, 0.6f).SetEase(Ease.InSine).SetLink(landing.Owner);
        }

        yield return new WaitSeconds(0.6f);
        animTrophy?.Owner.SetActive(false);
        missionController.progressBar?.FillTo(1f, 0.3f).SetLink(Owner);
        if (missionController.progressText is { } progress)
        {
            // Passes the total for both numbers, so the text matches the full bar whatever current
            // holds.
            progress.Text = MissionTexts.Progress(total, total);
        }

        yield return new WaitSeconds(0.5f);
        if (missionController.rewardIcon is { } reward)
        {
            var icon = reward.Owner;
            icon.MoveBy(new Vector2(10f, 100f), 0.6f).SetLink(Owner);
            icon.ScaleTo(2f, 0.8f).SetEase(Ease.OutSine).SetLink(Owner);
            // Two levels up and last among its siblings, the reward is drawn over what shares its
            // new parent; with fewer than two ancestors it stays where it is.
            if (icon.Parent?.Parent is { } grandparent)
            {
                icon.SetParent(grandparent, keepWorldPosition: true);
                icon.SetAsLastSibling();
            }
        }

        if (overlayBG is not null)
        {
            overlayBG.Owner.SetActive(true);
            overlayBG.Alpha = 0f;
            overlayBG.FadeTo(0.9f, 0.4f).SetLink(Owner);
        }

        yield return new WaitSeconds(0.6f);
        // The 0.6 s lift has just ended, so this move takes over the position while the 0.8 s
        // scaling still has 0.2 s to run.
        missionController.rewardIcon?.Owner.MoveTo(startPostion, 0.5f).SetEase(Ease.InSine).SetLink(Owner);
        yield return new WaitSeconds(0.6f);
        Title?.SetActive(true);
        TapToCollect?.Owner.SetActive(true);
    }

    /// <summary>The tap to collect: the reward flies to where it is used, then the grant; a second tap does nothing.</summary>
    public void Collect()
    {
        if (iscollected || missionController is null)
        {
            return;
        }

        iscollected = true;
        StartSequence(CollectSequence());
    }

    private IEnumerator CollectSequence()
    {
        var widget = missionController!;
        var map = DataManager.instance?.GetLevelLoader();
        // Switched on for the flight and off again just before the grant, so the two calls belong
        // together.
        map?.ActiveCameraSpace(true);
        Title?.SetActive(false);
        TapToCollect?.Owner.SetActive(false);
        if (overlayBG is not null)
        {
            PopupKit.Fade(PopupKit.Group(overlayBG.Owner), 0f, 0.5f);
        }

        if (widget.rewardText?.Owner.GetBehaviour<CanvasGroup>() is { } textGroup)
        {
            textGroup.FadeTo(0f, 1f).SetEase(Ease.InSine).SetLink(Owner);
        }

        var code = meta?.Goods.code ?? "";
        if (code == PurchaseGood.CoinsCode)
        {
            // Yielding the nested coroutine holds the grant back until the whole burst is over.
            yield return CollectCoins(widget, map);
        }
        else
        {
            FlyReward(widget, map, code == PurchaseGood.InfiniteHeartsCode);
            // FlyReward only starts tweens and returns, hence a fixed wait: either flight takes
            // 0.2 + 0.7 + 0.55 = 1.45 s, which fits into 1.8 s.
            yield return new WaitSeconds(FlightWaitSeconds);
        }

        yield return WaitEndOfFrame.Instance;
        map?.ActiveCameraSpace(false);
        // Comes before Close, so the dismissal finds _granted set and GiveBack leaves the widget
        // alone.
        Grant();
        yield return new WaitSeconds(CloseDelaySeconds);
        Close();
    }

    private IEnumerator CollectCoins(MissionController widget, SagaLevels.LevelsLoader? map)
    {
        widget.particle?.SetActive(false);
        LiftRewardText(widget, down: false);
        if (coinTemplate is null || widget.rewardIcon is not { } icon)
        {
            yield break;
        }

        var tile = Runtime.Instantiate(coinTemplate, icon.Owner.Parent ?? Owner).GetBehaviour<PurchaseGood>()!;
        tile.Owner.Position = icon.Owner.Position;
        // Hidden only until CoinEffect has written the amount and shows it again after 0.2 s.
        tile.amountText?.Owner.SetActive(false);
        icon.FadeTo(0f, 0.2f).SetLink(Owner);
        var bar = map?.coinBar;
        var amount = meta?.Goods.amount ?? 0;
        var start = bar is null ? 0 : (int)bar.currentValue;
        // Each arrival passes its share and the final total: from 250 with 100 won, five calls
        // carry 20 and 350, the last one flagged true. With no bar the coins still fly, but
        // nothing is counted up.
        yield return CoinEffect(tile, start, bar, amount, (last, share) => bar?.UpdateCoin(last, share, start + amount));
        tile.Owner.SetActive(false);
    }

    /// <summary>
    /// The coin burst: the large coin gives way to five small ones, one every 0.1 s from 0.2 s, each springing out
    /// in 0.5 s and flying to the coin bar in 1 s; each arrival calls <paramref name="action"/> with a fifth of the
    /// amount (true for the last). The burst ends 3 s after the last spawn sound.
    /// </summary>
    public IEnumerator CoinEffect(PurchaseGood coin, int startValue, ICoinBar? coinBar, int amount, Action<bool, float>? action)
    {
        if (coin.image is not null)
        {
            coin.image.Enabled = false;
        }

        if (coin.amountText is not null)
        {
            coin.amountText.Text = "+" + PopupKit.Number(amount);
        }

        yield return new WaitSeconds(0.2f);
        Log.Info(PopupKit.Number(startValue));
        // Divided as a float so that no remainder is lost: 12 gives 2.4 a coin, where whole
        // numbers would give 2.
        var share = amount / (float)BurstCoins;
        coin.amountText?.Owner.SetActive(true);
        coin.Ray?.Owner.SetActive(false);
        var order = coin.Owner.SiblingIndex;
        // Shared by the arrival callbacks below, so the last coin is told by how many have landed
        // and not by its spawn index.
        var landed = 0;
        for (var i = 0; i < BurstCoins; i++)
        {
            // Needs coinTemplate to be set and to carry a PurchaseGood; CollectCoins checks the
            // template before it comes here.
            var small = Runtime.Instantiate(coinTemplate!, coin.Owner.Parent ?? Owner).GetBehaviour<PurchaseGood>()!;
            small.Owner.Name = "Mission Coin " + PopupKit.Number(i);
            small.Owner.SetSiblingIndex(order);
            small.Owner.Position = coin.Owner.Position;
            SoundManager.Instance?.CoinSpawnSound();
            if (small.image is not null)
            {
                small.image.Enabled = true;
            }

            small.Owner.LocalScale = new Vector2(0.3f, 0.3f);
            small.Owner.ScaleTo(0.5f, 0.4f).SetLink(small.Owner);
            if (small.amountText is not null)
            {
                small.amountText.Text = "";
            }

            small.Ray?.Owner.SetActive(false);
            // Coin 0 springs by (-150, 60), its offset of 120 up less the 60 taken off below. An
            // empty list gives zero and so avoids a remainder by zero.
            var offset = startAnchorPosition.Count == 0 ? Vector2.Zero : startAnchorPosition[i % startAnchorPosition.Count];
            var rect = small.Owner.GetBehaviour<RectTransform>()!;
            // The bar's place is worked out when the spring ends, not at the spawn, so the flight
            // aims at where the bar stands then.
            rect.AnchorMoveBy(new Vector2(offset.X, offset.Y - 60f), 0.5f).SetLink(small.Owner).OnComplete(() =>
                small.Owner.MoveTo(Target(coinBar?.GetIcon(), PopupKit.CounterPosition) - new Vector2(0f, GoodsFlights.CoinDrop), 1f)
                    .SetEase(Ease.InSine).SetLink(small.Owner).OnComplete(() =>
                    {
                        if (small.image is not null)
                        {
                            small.image.Enabled = false;
                        }

                        SoundManager.Instance?.CoinSound();
                        landed++;
                        action?.Invoke(landed == BurstCoins, share);
                        // The icon is fetched again on arrival, as it may have gone during the
                        // flight; then only the burst is left out.
                        if (coinBar?.GetIcon() is { IsAlive: true } barIcon)
                        {
                            Spawn(coinParticleEffect, barIcon, barIcon.Position);
                        }

                        small.Owner.Destroy();
                    }));
            yield return new WaitSeconds(0.1f);
        }

        for (var i = 0; i < 5; i++)
        {
            yield return new WaitSeconds(0.1f);
            SoundManager.Instance?.CoinSpawnSound();
        }

        // The last coin spawns at about 0.6 s and lands 1.5 s later, at 2.1 s. This wait runs from
        // 1.2 s to 4.2 s, so the landings are over before the caller grants.
        yield return new WaitSeconds(3f);
    }

    /// <summary>Unlimited hearts fly to the heart bar, anything else to the play button; both burst on arrival.</summary>
    private void FlyReward(MissionController widget, SagaLevels.LevelsLoader? map, bool hearts)
    {
        if (widget.rewardIcon is not { } image)
        {
            return;
        }

        var icon = image.Owner;
        widget.particle?.SetActive(true);
        SoundManager.Instance?.FlySound();
        LiftRewardText(widget, down: !hearts);
        var targetObject = hearts ? map?.healthBar?.GetIcon() : map?.playButtonIcon;
        var fallback = hearts ? PopupKit.CounterPosition : new Vector2(0f, -760f);
        var reach = hearts ? GoodsFlights.HeartArrival : GoodsFlights.GoodsArrival;
        var arrived = false;
        void Arrive(Vector2 at)
        {
            // Both the per-frame check and the flight's completion call this; the first call alone
            // plays the sound and the burst.
            if (arrived)
            {
                return;
            }

            arrived = true;
            SoundManager.Instance?.CollectSound();
            icon.SetActive(false);
            widget.particle?.SetActive(false);
            if (icon.Parent is { } parent)
            {
                Spawn(heartParticleEffect, parent, at);
            }
        }

        void Fly()
        {
            // Worked out once at take-off, so a target that moves during the flight is not
            // followed.
            var target = Target(targetObject, fallback);
            icon.MoveTo(target, 0.55f).SetLink(Owner).OnUpdate(() =>
            {
                // Arrival counts from within reach, so the icon can vanish before the tween ends.
                // The tween still runs on, and its completion pulses the play button.
                if (Vector2.Distance(icon.Position, target) < reach)
                {
                    Arrive(hearts ? target : icon.Position);
                }
            }).OnComplete(() =>
            {
                Arrive(hearts ? target : icon.Position);
                icon.SetActive(false);
                if (!hearts && targetObject is { IsAlive: true } play)
                {
                    play.ScaleTo(new Vector2(1.1f, 1f), 0.2f).SetLink(play).OnComplete(() => play.ScaleTo(1f, 0.2f).SetLink(play));
                }
            });
        }

        var rect = image.RectTransform;
        // Hearts shift first and then shrink, goods the other way round; both take 0.9 s before
        // Fly.
        if (hearts)
        {
            rect.AnchorMoveBy(new Vector2(-20f, 10f), 0.2f).SetLink(Owner).OnComplete(() =>
                icon.ScaleTo(0.7f, 0.7f).SetLink(Owner).OnComplete(Fly));
        }
        else
        {
            icon.ScaleTo(0.7f, 0.7f).SetLink(Owner).OnComplete(() =>
                rect.AnchorMoveBy(new Vector2(0f, 30f), 0.2f).SetLink(Owner).OnComplete(Fly));
        }
    }

    /// <summary>The reward's amount stays behind, three levels up, and plays its animation (down for goods).</summary>
    private static void LiftRewardText(MissionController widget, bool down)
    {
        if (widget.rewardText is not { } text)
        {
            return;
        }

        // Falls back to the direct parent when there are not three levels above; a text with no
        // parent is not moved.
        var up = text.Owner.Parent?.Parent?.Parent ?? text.Owner.Parent;
        if (up is not null)
        {
            text.Owner.SetParent(up, keepWorldPosition: true);
        }

        if (text.Owner.GetBehaviour<Animator>() is { } animator)
        {
            animator.Enabled = true;
            if (down)
            {
                animator.SetBool("Down", true);
            }
        }
    }

    /// <summary>The widget's grant, once; the popup then goes 0.3 s later.</summary>
    private void Grant()
    {
        if (_granted)
        {
            return;
        }

        // The flag is set and the callback cleared before it runs, so a callback that closes the
        // popup or leads back here can't cause a second grant or a GiveBack.
        _granted = true;
        var callback = completed;
        completed = null;
        Guarded.Run(callback, true, "mission grant");
    }

    /// <summary>Where a target drawn elsewhere (another canvas, the map camera) stands in this popup's space.</summary>
    private Vector2 Target(SceneObject? target, Vector2 fallback) =>
        target is { IsAlive: true } ? new GoodsFlights(this).WorldPoint(target) : Owner.TransformPoint(fallback);

    private void Spawn(Template? effect, SceneObject parent, Vector2 position)
    {
        if (effect is null || !parent.IsAlive)
        {
            return;
        }

        Runtime.Instantiate(effect, parent).Position = position;
    }

    /// <summary>A popup closed or destroyed during its celebration hands the widget back whole, so it is never lost with it.</summary>
    protected override void OnDismissed() => GiveBack();

    protected override void OnDestroy() => GiveBack();

    private void GiveBack()
    {
        // Dismissal and destruction can both lead here; the first call sets the flag, so
        // CelebrationLost is called once. Dropping the callback rules out a later grant.
        if (!_granted && missionController is { IsAlive: true } widget)
        {
            _granted = true;
            completed = null;
            widget.CelebrationLost();
        }
    }

    private static void BuildCompletion(SceneObject root, MissionPanel panel)
    {
        var view = Ui.CreateStretched(root, "MissionComplete").Owner;
        panel.missionCompletePanel = view;
        var overlay = Ui.CreateImage(view, "Overlay", ArtNames.White, color: Color.Black.WithAlpha(0.9f));
        overlay.RectTransform.Stretch();
        // The overlay covers the whole view, so it must not take the taps meant for the button.
        overlay.RaycastTarget = false;
        PopupKit.Group(overlay.Owner);
        panel.overlayBG = overlay;
        panel.Title = PopupKit.Picture(view, "Title", ArtNames.Ribbon, new Vector2(0f, 520f), new Vector2(880f, 180f)).Owner;
        panel.Title.GetBehaviour<Image>()!.Type = ImageType.Sliced;
        PopupKit.Text(panel.Title, "Text", "MISSION COMPLETE!", 68f, new Vector2(0f, 12f), new Vector2(760f, 110f), Color.White).Wrap = false;
        var rays = PopupKit.Rays(view, new Vector2(0f, 180f), 600f, ArtNames.Ray);
        // Under the title the rays show and hide with it, and as first sibling they lie behind its
        // text. Their centre (0, 180) is also the trophy's, where the reward comes to rest.
        rays.Owner.SetParent(panel.Title, keepWorldPosition: true);
        rays.Owner.SetAsFirstSibling();
        // The clear button is only a tap area; its label is a child and is hidden with it.
        panel.TapToCollect = Ui.CreateButton(view, "TapToCollect", null, null, new Vector2(700f, 140f), Color.Clear);
        panel.TapToCollect.RectTransform.AnchoredPosition = new Vector2(0f, -260f);
        PopupKit.Text(panel.TapToCollect.Owner, "Text", "Tap to collect", 58f, Vector2.Zero, new Vector2(700f, 120f), Color.White).Wrap = false;
        panel.TapToCollect.OnClick.AddListener(panel.Collect);
        panel.animTrophy = PopupKit.Picture(view, "Trophy", ArtNames.TrophyBig, new Vector2(0f, 180f), new Vector2(200f, 200f));
        panel.animTrophy.PreserveAspect = true;
        panel.coinTemplate = PurchaseGood.Template("Coin", coin: true);
        panel.coinParticleEffect = PurchasePanel.Landing("Coin Landed", ArtNames.ParticleCoin, PopupKit.Gold);
        panel.heartParticleEffect = PurchasePanel.Landing("Goods Landed", ArtNames.Sparkles, Color.White);
        // Starts hidden, as the popup also serves the mission list; ShowMissionComplete turns it
        // on.
        view.SetActive(false);
    }
}
