using System.Collections;
using System.Numerics;
using Quorvel.Engine;

public sealed partial class PurchasePanel
{
    /// <summary>Coins a fly-out bursts a coin tile into; the payouts use <see cref="PayoutCoins"/>.</summary>
    public const int FlyOutCoins = 5;

    public const int PayoutCoins = 10;

    /// <summary>Seconds each tile's turn takes in the fly-out, but coins (whose burst sets its own length).</summary>
    public const float TileTurnSeconds = 0.8f;

    /// <summary>Seconds from the last tile's turn to the callback.</summary>
    public const float AfterLastTileSeconds = 1f;

    /// <summary>Per burst coin (index = coin number): where it springs to from the coin tile, and in how long.</summary>
    public List<Vector2> startAnchorPosition = GoodsFlights.DefaultStartAnchors();

    public List<float> moveTimes = GoodsFlights.DefaultMoveTimes();

    public Template? coinParticleEffect;
    public Template? heartParticleEffect;

    /// <summary>Where goods fly with no saga map (a popup over the core game), in the popup's frame (centre 0, 0).</summary>
    public Vector2 heartPosition = PopupKit.CounterPosition;

    public Vector2 coinPosition = PopupKit.CounterPosition;

    public Vector2 playButtonPosition = new(0f, -760f);

    private GoodsFlights? _flights;
    private bool _cameraSpace;

    /// <summary>The flights, set up with this popup's templates, burst values, fixed points and map.</summary>
    private GoodsFlights Flights
    {
        get
        {
            var flights = _flights ??= new GoodsFlights(this);
            flights.CoinTemplate = coinTemplate;
            flights.CoinEffect = coinParticleEffect;
            flights.ArrivalEffect = heartParticleEffect;
            flights.StartAnchors = startAnchorPosition;
            flights.MoveTimes = moveTimes;
            flights.HeartPoint = heartPosition;
            flights.CoinPoint = coinPosition;
            flights.PlayButtonPoint = playButtonPosition;
            flights.Map = levelsLoader;
            return flights;
        }
    }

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

        var flights = Flights;
        foreach (var tile in purchaseGoodList.ToList())
        {
            if (!tile.IsAlive)
            {
                continue;
            }

            GoodsFlights.LeaveAmountBehind(tile);
            switch (tile.code)
            {
                case PurchaseGood.CoinsCode:
                    yield return FlyCoins(tile);
                    break;
                case PurchaseGood.HeartsCode:
                case PurchaseGood.InfiniteHeartsCode:
                    flights.Heart(tile);
                    yield return new WaitSeconds(TileTurnSeconds);
                    break;
                default:
                    flights.Goods(tile);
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
        yield return CoinEffect(coin, start, bar, amount, FlyOutCoins, GoodsFlights.BarStep(bar, start + amount));
    }

    /// <summary>
    /// The coin burst (see <see cref="GoodsFlights.Coins"/>); in the payout sequence the last landing coin calls
    /// back and closes the popup.
    /// </summary>
    public IEnumerator CoinEffect(PurchaseGood coin, int startValue, ICoinBar? coinBar, int amount, int coinCount, Action<bool, float>? action) =>
        Flights.Coins(coin, startValue, coinBar, amount, coinCount, action, () =>
        {
            if (Kind == Sequence.Payout)
            {
                CallBackOnce();
                Close();
            }
        });

    /// <summary>Ends the count of every burst whose coins did not all land (the popup went first).</summary>
    private void FinishBursts() => _flights?.FinishBursts();
}
