using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The home page's offer buttons (the packs sold in the store and the removal of advertisements). While the lobby
/// is new every button shows; later three chosen at random once per app run (kept in
/// <see cref="DataManager.posNames"/>), never the starter pack once anything was bought and never the no-ads
/// button once advertisements are off: a dropped button is replaced by one not chosen yet. The picks and the
/// buttons' animation delays come from the engine's seeded random source, so a run can be repeated. Shown
/// buttons stand in a column, the first three in this place and any more in <see cref="leftButtonContainer"/>.
/// </summary>
public sealed class POSManager : Behaviour
{
    public const string StarterPackName = "StarterPack";
    public const string NoAdsName = "NoAds";
    public const int Picks = 3;
    public const float MaxDelaySeconds = 5f;
    public const float FirstResetDelay = 0.01f;
    public const float SmallScreenHeight = 2000f;
    public const float SlotSpacing = 170f;

    /// <summary>The manager's place while every button shows (a new lobby), and while three chosen ones show.</summary>
    public static readonly Vector2 AllPlace = LobbyLayout.OffersPlace - new Vector2(540f, 0f);

    public static readonly Vector2 ChosenPlace = LobbyLayout.OffersPlace - new Vector2(540f, 0f);

    /// <summary>The offer buttons; each one's name is its key.</summary>
    public List<SceneObject> pos = [];

    public Home? home;
    public RectTransform? leftButtonContainer;

    private readonly List<SceneObject> _shown = [];

    /// <summary>The buttons shown now, in the order they stand.</summary>
    public IReadOnlyList<SceneObject> Shown => _shown;

    protected override void OnStart()
    {
        Invoke(nameof(ResetPopups), FirstResetDelay);
        var height = Runtime.ScreenSize.Y;
        if (height < SmallScreenHeight)
        {
            Owner.LocalScale = new Vector2(0.9f, 0.9f);
            if (leftButtonContainer is not null)
            {
                leftButtonContainer.Owner.LocalScale = new Vector2(0.9f, 0.9f);
            }
        }

        Log.Info($"Offers on a screen {height} pixels high.");
    }

    /// <summary>Chooses and shows the offer buttons.</summary>
    public void ResetPopups()
    {
        _shown.Clear();
        foreach (var button in pos)
        {
            button.SetActive(false);
        }

        if (DataManager.instance is not { } store)
        {
            return;
        }

        var rect = Owner.GetBehaviour<RectTransform>();
        if (store.sagaLevel is { } level && level.LevelNumber <= store.activeLobbyLevel)
        {
            foreach (var button in pos)
            {
                Show(button);
            }

            if (rect is not null)
            {
                rect.AnchoredPosition = AllPlace;
            }

            Arrange();
            return;
        }

        if (rect is not null)
        {
            rect.AnchoredPosition = ChosenPlace;
        }

        var names = store.posNames;
        var candidates = new List<SceneObject>();
        foreach (var button in pos)
        {
            if (button.Name == StarterPackName && Prefs.GetInt("StarterPack") == 1)
            {
                names.Remove(StarterPackName);
            }
            else if (button.Name == NoAdsName && Prefs.GetInt("ShowAds") == 0)
            {
                names.Remove(NoAdsName);
            }
            else
            {
                candidates.Add(button);
            }
        }

        // A chosen name whose button is no longer a candidate (it was dropped) leaves the choice too.
        names.RemoveAll(n => candidates.All(c => c.Name != n));
        if (names.Count == 0)
        {
            foreach (var pick in GetRandomValues(candidates, Picks))
            {
                names.Add(pick.Name);
                Show(pick);
            }
        }
        else
        {
            if (names.Count < Picks)
            {
                for (var i = candidates.Count - 1; i >= 0; i--)
                {
                    if (names.Contains(candidates[i].Name))
                    {
                        candidates.RemoveAt(i);
                    }
                }

                names.AddRange(GetRandomValues(candidates, Picks - names.Count).Select(static b => b.Name));
            }

            foreach (var button in pos.Where(b => names.Contains(b.Name)))
            {
                Show(button);
            }
        }

        Arrange();
    }

    private void Show(SceneObject button)
    {
        button.SetActive(true);
        _shown.Add(button);
        StartSequence(ActiveAnimation(button, Runtime.Random.Range(0f, MaxDelaySeconds)));
    }

    /// <summary>The shown buttons stand in a column, top down: three here, the rest in the second column.</summary>
    private void Arrange()
    {
        for (var i = 0; i < _shown.Count; i++)
        {
            var column = i < Picks || leftButtonContainer is null ? Owner : leftButtonContainer.Owner;
            _shown[i].SetParent(column, keepWorldPosition: false);
            if (_shown[i].GetBehaviour<RectTransform>() is { } rect)
            {
                rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -(i % Picks) * SlotSpacing), rect.SizeDelta);
            }
        }
    }

    /// <summary>After the delay the button's pulse starts (a button without one just waits).</summary>
    public IEnumerator ActiveAnimation(SceneObject button, float delay)
    {
        if (button.GetBehaviour<OfferPulse>() is { } pulse)
        {
            pulse.Enabled = false;
        }

        yield return new WaitSeconds(delay);
        if (button.IsAlive && button.GetBehaviourInChildren<OfferPulse>(includeInactive: true) is { } found)
        {
            found.Enabled = true;
        }
    }

    /// <summary>Up to <paramref name="count"/> distinct elements of the list, in pick order, drawn with the engine's random source.</summary>
    public List<T> GetRandomValues<T>(IReadOnlyList<T> list, int count)
    {
        var copy = list.ToList();
        var picks = new List<T>();
        for (var i = 0; i < count && copy.Count > 0; i++)
        {
            var at = Runtime.Random.Range(0, copy.Count);
            picks.Add(copy[at]);
            copy.RemoveAt(at);
        }

        return picks;
    }

    // ----- the pack popups -----

    public void OpenStarterPack() => OpenPack(DataManager.instance?.packsMeta.StarterPack, StarterPackPanel.Open);

    public void OpenMegaPack() => OpenPack(DataManager.instance?.packsMeta.MegaPack, MegaPackPanel.Open);

    public void OpenAdvancePack() => OpenPack(DataManager.instance?.packsMeta.AdvancePack, AdvancePackPanel.Open);

    public void OpenSteamPack() => OpenPack(DataManager.instance?.packsMeta.SteamPack, SteamPackPanel.Open);

    public void OpenAllInOnePack()
    {
        if (DataManager.instance?.packsMeta.AllInOnePack is not { } pack)
        {
            return;
        }

        Log.Info("All-in-one pack " + pack.id);
        AllInOnePackPanel.Open(Buy, pack);
    }

    private void OpenPack<TPack>(TPack? pack, Func<Action<bool>, string, TPack, PackPanel?> open)
        where TPack : OfferPack
    {
        if (pack is null)
        {
            return;
        }

        var id = pack.id;
        open(_ => Buy(id), IAPManager.Instance?.GetPriceText(id) ?? "", pack);
    }

    /// <summary>The no-ads offer opens no popup: it asks the store for the remove-ads product, as the home page's button does.</summary>
    public void BuyNoAds()
    {
        if (Home.NoAdsProduct is { Length: > 0 } id)
        {
            Buy(id);
        }
    }

    private void Buy(string productId) => home?.OnPurchaseBtnClick(productId);
}

/// <summary>An offer button's gentle pulse, from when it is enabled.</summary>
public sealed class OfferPulse : Behaviour
{
    public const float Scale = 1.08f;
    public const float HalfBeatSeconds = 0.6f;

    private Tween? _tween;

    protected override void OnEnable()
    {
        Owner.LocalScale = Vector2.One;
        _tween = Owner.ScaleTo(Scale, HalfBeatSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(Owner);
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
        if (Owner.IsAlive)
        {
            Owner.LocalScale = Vector2.One;
        }
    }
}
